/*
 * Draws simple shapes and describes them in JSON, leaving one source folder per bundle for the
 * packer to read. Write is the entry point: it lays out the parts atlas, three rigged models and a
 * sword under the folder it is given. Hero, Slime and Bat build their rigs from small helpers such
 * as Bone, Slot, Rotate and Translate, which return JSON nodes in a shorthand close to the rig
 * format. WriteJson passes a rig through Finish, which rewrites that shorthand, before the text
 * reaches disk. The models share the atlas by region name, so s_parts, the drawing calls and the
 * attachments have to agree.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zantor.Pack.Generators;

/// <summary>
/// The demo's characters, made from simple shapes: one atlas of light grey parts
/// ("character/charparts.bundle") that the slots tint, a hero and two monsters
/// ("character/hero.bundle", "character/slime.bundle", "character/bat.bundle"; each a model prefab
/// and its rig with "idle", "run", "atk", "hit" and "die"), and a sword ("weapon/sword.bundle").
/// </summary>
public static class CharacterShapes
{
    /// <summary>
    /// Goes as a plain string into the RigRenderer of each model prefab; the sword's SpriteRenderer
    /// names no shader.
    /// </summary>
    public const string FlashShader = "Custom/Sprite/FillFlash";

    // Parts of the atlas: name, then the pixel rectangle.
    private static readonly (string Name, int X, int Y, int W, int H)[] s_parts =
    [
        ("disc", 0, 0, 48, 48),
        ("box", 48, 0, 40, 48),
        ("limb", 88, 0, 16, 48),
        ("wing", 104, 0, 48, 40),
        ("dot", 152, 0, 16, 16),
        ("blob", 0, 48, 64, 44),
    ];

    /// <summary>
    /// Each subfolder gets a pack.json of its own and so becomes a separate bundle. The JSON comes
    /// from constants alone, so repeated runs give the same text, which lets a pack that skips
    /// unchanged sources recognise it.
    /// </summary>
    public static void Write(string folder)
    {
        WriteParts(Path.Combine(folder, "parts"));
        // The hero shares layer 8 with the sword that WriteSword makes, while both monsters use 7.
        WriteModel(Path.Combine(folder, "hero"), "hero", 8, Hero());
        WriteModel(Path.Combine(folder, "slime"), "slime", 7, Slime());
        WriteModel(Path.Combine(folder, "bat"), "bat", 7, Bat());
        WriteSword(Path.Combine(folder, "sword"));
    }

    /// <summary>
    /// Draws the atlas picture and lists its regions. The shapes are drawn by hand-written calls
    /// and the regions come from s_parts, so a rectangle changed in one place must be changed in
    /// the other, or a region will cut through the wrong pixels.
    /// </summary>
    private static void WriteParts(string folder)
    {
        Directory.CreateDirectory(folder);
        // The size has to hold every region: the dot ends at x = 152 + 16 = 168 and the blob at y
        // = 48 + 44 = 92. A part placed beyond 176 by 96 needs a larger canvas.
        var canvas = new ShapeCanvas(176, 96);
        // The six shapes follow the order and rectangles of s_parts. Neighbours touch without a
        // gap, for instance the limb ends at 88 + 16 = 104, where the wing begins.
        canvas.Ellipse(0, 0, 48, 48);
        canvas.RoundedBox(48, 0, 40, 48, 10);
        canvas.RoundedBox(88, 0, 16, 48, 7);
        canvas.Triangle(104, 0, 48, 40);
        canvas.Ellipse(152, 0, 16, 16);
        canvas.Ellipse(0, 48, 64, 44);
        File.WriteAllBytes(Path.Combine(folder, "charparts.png"), canvas.ToPng());
        // A rect is x, y, width and height in pixels, so "dot" becomes [152, 0, 16, 16]. These
        // names are what the attachments give as their region.
        var sprites = new JsonArray(s_parts.Select(p => (JsonNode)new JsonObject { ["name"] = p.Name, ["rect"] = Numbers(p.X, p.Y, p.W, p.H) }).ToArray());
        WriteJson(Path.Combine(folder, "pack.json"), new JsonObject
        {
            ["name"] = "character/charparts.bundle",
            ["assets"] = new JsonArray(new JsonObject { ["name"] = "charparts", ["kind"] = "atlas", ["file"] = "charparts.png", ["sprites"] = sprites }),
        });
    }

    /// <summary>
    /// One name serves the files, the bundle, the prefab, the rig asset and the RigPlayer's "rig"
    /// field, so the two assets share a name and differ only in kind. The dependency on the parts
    /// bundle is needed because each rig names "charparts" as its atlas.
    /// </summary>
    private static void WriteModel(string folder, string name, int layer, JsonObject rig)
    {
        Directory.CreateDirectory(folder);
        // WriteJson changes the rig object in place while saving it, so a rig must be freshly
        // built and written once.
        WriteJson(Path.Combine(folder, name + ".rig"), rig);
        WriteJson(Path.Combine(folder, name + ".prefab"), new JsonObject
        {
            ["name"] = name,
            ["layer"] = layer,
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "RigPlayer", ["fields"] = new JsonObject { ["rig"] = name } },
                new JsonObject { ["type"] = "RigRenderer", ["fields"] = new JsonObject { ["shaderName"] = FlashShader, ["sortingOrder"] = 20 } }),
        });
        // The model prefab comes first: a model load hands its requester the bundle's first asset.
        WriteJson(Path.Combine(folder, "pack.json"), new JsonObject
        {
            ["name"] = $"character/{name}.bundle",
            ["dependencies"] = new JsonArray("character/charparts.bundle"),
            ["assets"] = new JsonArray(
                new JsonObject { ["name"] = name, ["kind"] = "prefab", ["file"] = name + ".prefab" },
                new JsonObject { ["name"] = name, ["kind"] = "rig", ["file"] = name + ".rig" }),
        });
    }

    /// <summary>
    /// The sword has its own picture rather than a region of the atlas, so its bundle lists no
    /// dependencies.
    /// </summary>
    private static void WriteSword(string folder)
    {
        Directory.CreateDirectory(folder);
        // The pieces overlap down the picture so no gap shows: the tip spans y 0 to 14, the blade
        // 10 to 38, the guard 36 to 40 and the grip 38 to 48.
        var canvas = new ShapeCanvas(16, 48);
        canvas.Triangle(2, 0, 12, 14);
        canvas.RoundedBox(4, 10, 8, 28, 2);
        canvas.RoundedBox(0, 36, 16, 4, 2);
        canvas.RoundedBox(6, 38, 4, 10, 2);
        File.WriteAllBytes(Path.Combine(folder, "blade.png"), canvas.ToPng());
        WriteJson(Path.Combine(folder, "sword.prefab"), new JsonObject
        {
            ["name"] = "sword",
            ["layer"] = 8,
            ["children"] = new JsonArray(new JsonObject
            {
                // The blade stands beside the wielder, so the spin carries it round.
                ["name"] = "blade",
                ["layer"] = 8,
                ["position"] = Numbers(0.75f, 0, 0),
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "SpriteRenderer",
                    ["fields"] = new JsonObject { ["sprite"] = "blade", ["sortingOrder"] = 30, ["color"] = new JsonObject { ["r"] = 0.85, ["g"] = 0.9, ["b"] = 1, ["a"] = 1 } },
                }),
            }),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "RotateSelf", ["fields"] = new JsonObject { ["speed"] = 0 } }),
        });
        // At 40 pixels per unit, the 16 by 48 picture is 0.4 by 1.2 units. The prefab is listed
        // first here too.
        WriteJson(Path.Combine(folder, "pack.json"), new JsonObject
        {
            ["name"] = "weapon/sword.bundle",
            ["assets"] = new JsonArray(
                new JsonObject { ["name"] = "sword", ["kind"] = "prefab", ["file"] = "sword.prefab" },
                new JsonObject { ["name"] = "blade", ["kind"] = "sprite", ["file"] = "blade.png", ["pixelsPerUnit"] = 40 }),
        });
    }

    // ---- the rigs ----

    private static JsonObject Hero()
    {
        // Colours are red, green, blue and alpha from 0 to 1. Several slots and the "die" keys
        // reuse one array, which works because Numbers copies it into new JSON nodes each time.
        float[] skin = [1f, 0.84f, 0.68f, 1f], coat = [0.3f, 0.5f, 0.95f, 1f], boots = [0.28f, 0.26f, 0.42f, 1f], ink = [0.1f, 0.1f, 0.15f, 1f];
        // Taking an attachment's x and y as its centre, the feet meet the root's level: hip 0.55,
        // less the leg's offset 0.27, less half its height 0.28, is 0. In "run" each arm swings
        // against the leg of its side, and the hip rises twice per cycle. In "die" the torso and
        // head keep their colour until the fall ends at 0.6, then fade by 1.2.
        return Rig(
            bones:
            [
                Bone("root", null, 0, 0), Bone("hip", "root", 0, 0.55f), Bone("shenti", "hip", 0, 0.05f),
                Bone("head", "shenti", 0, 0.62f), Bone("armL", "shenti", -0.28f, 0.5f), Bone("armR", "shenti", 0.28f, 0.5f),
                Bone("legL", "hip", -0.12f, 0), Bone("legR", "hip", 0.12f, 0),
            ],
            attachments:
            [
                Attachment("torso", "box", 0, 0.3f, 0.5f, 0.62f), Attachment("head", "disc", 0, 0.16f, 0.44f, 0.44f),
                Attachment("eye", "dot", 0, 0.2f, 0.08f, 0.08f), Attachment("arm", "limb", 0, -0.22f, 0.14f, 0.5f),
                Attachment("leg", "limb", 0, -0.27f, 0.16f, 0.56f),
            ],
            slots:
            [
                Slot("legL", "legL", "leg", boots), Slot("armL", "armL", "arm", skin), Slot("legR", "legR", "leg", boots),
                Slot("torso", "shenti", "torso", coat), Slot("head", "head", "head", skin),
                Slot("eyeL", "head", "eye", ink, -0.09f), Slot("eyeR", "head", "eye", ink, 0.09f), Slot("armR", "armR", "arm", skin),
            ],
            animations:
            [
                Animation("idle", [Translate("shenti", (0, 0, 0, Ease), (0.6f, 0, -0.03f, Ease), (1.2f, 0, 0, null)), Rotate("head", (0, 0, null), (0.6f, 4, null), (1.2f, 0, null))]),
                Animation("run",
                [
                    Rotate("legL", (0, 28, null), (0.3f, -28, null), (0.6f, 28, null)), Rotate("legR", (0, -28, null), (0.3f, 28, null), (0.6f, -28, null)),
                    Rotate("armL", (0, -24, null), (0.3f, 24, null), (0.6f, -24, null)), Rotate("armR", (0, 24, null), (0.3f, -24, null), (0.6f, 24, null)),
                    Translate("hip", (0, 0, 0, Ease), (0.15f, 0, 0.06f, Ease), (0.3f, 0, 0, Ease), (0.45f, 0, 0.06f, Ease), (0.6f, 0, 0, null)),
                ]),
                Animation("atk",
                [
                    Rotate("armR", (0, 0, Snappy), (0.15f, 140, null), (0.3f, -40, Ease), (0.5f, 0, null)),
                    Rotate("shenti", (0, 0, null), (0.3f, -10, null), (0.5f, 0, null)),
                ]),
                Animation("hit", [Rotate("shenti", (0, 0, null), (0.1f, 16, Ease), (0.4f, 0, null)), Translate("root", (0, 0, 0, null), (0.1f, -0.12f, 0, Ease), (0.4f, 0, 0, null))]),
                Animation("die",
                [
                    Rotate("root", (0, 0, FallIn), (0.6f, 90, null)), Translate("root", (0, 0, 0, FallIn), (0.6f, 0.5f, 0.15f, null)),
                    Rotate("head", (0, 0, null), (0.6f, -20, null)),
                ],
                [
                    SlotShown("eyeL", ("eye", 0), (null, 0.6f)), SlotShown("eyeR", ("eye", 0), (null, 0.6f)),
                    SlotColor("torso", (0, coat), (0.6f, coat), (1.2f, Faded(coat))), SlotColor("head", (0, skin), (0.6f, skin), (1.2f, Faded(skin))),
                ]),
            ]);
    }

    /// <summary>
    /// Nearly all motion is on the one body bone. In "run" it squashes on the ground until 0.2,
    /// stretches to its highest point, 0.28, at 0.5 and is down again at 0.8; the scale and
    /// translate keys share these times and should be moved together.
    /// </summary>
    private static JsonObject Slime()
    {
        // These two lists hold just the body's bones; Finish adds one for each eye, making four.
        float[] green = [0.35f, 0.85f, 0.4f, 1f], ink = [0.05f, 0.15f, 0.05f, 1f];
        return Rig(
            bones: [Bone("root", null, 0, 0), Bone("shenti", "root", 0, 0.3f)],
            attachments: [Attachment("blob", "blob", 0, 0, 0.9f, 0.62f), Attachment("eye", "dot", 0, 0.08f, 0.1f, 0.1f)],
            slots: [Slot("blob", "shenti", "blob", green), Slot("eyeL", "shenti", "eye", ink, -0.14f), Slot("eyeR", "shenti", "eye", ink, 0.14f)],
            animations:
            [
                Animation("idle", [Scale("shenti", (0, 1, 1, Ease), (0.5f, 1.06f, 0.94f, Ease), (1f, 1, 1, null))]),
                Animation("run", [Scale("shenti", (0, 1, 1, Ease), (0.2f, 1.25f, 0.75f, Ease), (0.5f, 0.9f, 1.15f, Ease), (0.8f, 1, 1, null)),
                    Translate("shenti", (0, 0, 0, null), (0.2f, 0, 0, Ease), (0.5f, 0, 0.28f, FallIn), (0.8f, 0, 0, null))]),
                Animation("atk", [Translate("shenti", (0, 0, 0, Snappy), (0.2f, 0.35f, 0, Ease), (0.6f, 0, 0, null)), Scale("shenti", (0, 1, 1, null), (0.2f, 1.3f, 0.8f, null), (0.6f, 1, 1, null))]),
                // A shudder in held steps.
                Animation("hit", [RotateKeys("shenti", Key(0, ("angle", 0), "stepped"), Key(0.1f, ("angle", -14), "stepped"), Key(0.2f, ("angle", 10), "stepped"), Key(0.3f, ("angle", -6), "stepped"), Key(0.4f, ("angle", 0)))]),
                Animation("die", [Scale("shenti", (0, 1, 1, Ease), (0.7f, 1.6f, 0.15f, null))],
                    [SlotShown("eyeL", ("eye", 0), (null, 0.3f)), SlotShown("eyeR", ("eye", 0), (null, 0.3f)), SlotColor("blob", (0, green), (1f, Faded(green)))]),
            ]);
    }

    /// <summary>
    /// The body bone sits 1.1 above the root, and "die" brings the root down by 1.05. Both wings
    /// use the same atlas region, turned 90 and -90 degrees, and their keys carry opposite signs so
    /// that they beat as mirror images.
    /// </summary>
    private static JsonObject Bat()
    {
        // Despite its name, ink is a bright yellow here, used for the eyes.
        float[] fur = [0.62f, 0.42f, 0.88f, 1f], wing = [0.4f, 0.25f, 0.62f, 1f], ink = [1f, 0.95f, 0.3f, 1f];
        return Rig(
            bones: [Bone("root", null, 0, 0), Bone("shenti", "root", 0, 1.1f), Bone("wingL", "shenti", -0.16f, 0.05f), Bone("wingR", "shenti", 0.16f, 0.05f)],
            attachments:
            [
                Attachment("body", "disc", 0, 0, 0.5f, 0.5f), Attachment("wingL", "wing", -0.28f, 0, 0.56f, 0.42f, 90),
                Attachment("wingR", "wing", 0.28f, 0, 0.56f, 0.42f, -90), Attachment("eye", "dot", 0, 0.06f, 0.09f, 0.09f),
            ],
            slots:
            [
                Slot("wingL", "wingL", "wingL", wing), Slot("wingR", "wingR", "wingR", wing), Slot("body", "shenti", "body", fur),
                Slot("eyeL", "shenti", "eye", ink, -0.09f), Slot("eyeR", "shenti", "eye", ink, 0.09f),
            ],
            animations:
            [
                Animation("idle", [Rotate("wingL", (0, 20, null), (0.3f, -20, null), (0.6f, 20, null)), Rotate("wingR", (0, -20, null), (0.3f, 20, null), (0.6f, -20, null)),
                    Translate("shenti", (0, 0, 0, Ease), (0.3f, 0, 0.1f, Ease), (0.6f, 0, 0, null))]),
                // Wing beats in held steps.
                Animation("run", [RotateKeys("wingL", Key(0, ("angle", 35), "stepped"), Key(0.1f, ("angle", -30), "stepped"), Key(0.2f, ("angle", 35), "stepped"), Key(0.3f, ("angle", -30), "stepped"), Key(0.4f, ("angle", 35))),
                    RotateKeys("wingR", Key(0, ("angle", -35), "stepped"), Key(0.1f, ("angle", 30), "stepped"), Key(0.2f, ("angle", -35), "stepped"), Key(0.3f, ("angle", 30), "stepped"), Key(0.4f, ("angle", -35))),
                    Translate("shenti", (0, 0, 0, Ease), (0.2f, 0, 0.12f, Ease), (0.4f, 0, 0, null))]),
                Animation("atk", [Translate("shenti", (0, 0, 0, Snappy), (0.2f, 0.35f, -0.35f, Ease), (0.5f, 0, 0, null)), Rotate("shenti", (0, 0, null), (0.2f, -25, null), (0.5f, 0, null))]),
                Animation("hit", [Rotate("shenti", (0, 0, null), (0.1f, 28, Ease), (0.4f, 0, null))]),
                Animation("die", [Translate("root", (0, 0, 0, FallIn), (0.8f, 0, -1.05f, null)), Rotate("root", (0, 0, null), (0.8f, 180, null))],
                    [SlotColor("body", (0, fur), (1.2f, Faded(fur))), SlotColor("wingL", (0, wing), (1.2f, Faded(wing))), SlotColor("wingR", (0, wing), (1.2f, Faded(wing)))]),
            ]);
    }

    // ---- rig file pieces ----

    private static readonly float[] Ease = [0.42f, 0f, 0.58f, 1f];
    /// <summary>
    /// Sits on the first key of the main "atk" movement of all three characters. A curve belongs to
    /// the key a movement starts from, which is why the last key of a timeline has none.
    /// </summary>
    private static readonly float[] Snappy = [0.1f, 0.8f, 0.3f, 1f];
    /// <summary>
    /// Used where something drops: the deaths of the hero and the bat, and the slime's descent from
    /// 0.28 to 0 in "run".
    /// </summary>
    private static readonly float[] FallIn = [0.5f, 0f, 1f, 1f];

    /// <summary>
    /// Darkens each colour channel to 60% and sets alpha to 0.35 whatever it was. The hero's coat
    /// (0.3, 0.5, 0.95, 1) becomes about (0.18, 0.3, 0.57, 0.35).
    /// </summary>
    private static float[] Faded(float[] c) => [c[0] * 0.6f, c[1] * 0.6f, c[2] * 0.6f, 0.35f];

    /// <summary>
    /// The presence of both "bones" and "slots" at the top level is also how WriteJson recognises a
    /// rig.
    /// </summary>
    private static JsonObject Rig(JsonObject[] bones, JsonObject[] attachments, JsonObject[] slots, JsonObject[] animations) => new()
    {
        ["atlas"] = "charparts",
        ["bones"] = new JsonArray(bones),
        ["attachments"] = new JsonArray(attachments),
        ["slots"] = new JsonArray(slots),
        ["animations"] = new JsonArray(animations),
    };

    /// <summary>
    /// Position is relative to the parent; the root passes null, which is written as a JSON null.
    /// The rigs list a parent before its children, and the eye bones that Finish appends keep to
    /// that order.
    /// </summary>
    private static JsonObject Bone(string name, string? parent, float x, float y) => new()
    {
        ["name"] = name,
        ["parent"] = parent,
        ["x"] = x,
        ["y"] = y,
    };

    /// <summary>
    /// Width and height are in the rig's units, not atlas pixels: the hero's torso shows the 40 by
    /// 48 pixel box at 0.5 by 0.62. The name is what slots refer to, and the region is what the
    /// atlas calls the picture.
    /// </summary>
    private static JsonObject Attachment(string name, string region, float x, float y, float w, float h, float rotation = 0) => new()
    {
        ["name"] = name,
        ["region"] = region,
        ["x"] = x,
        ["y"] = y,
        ["width"] = w,
        ["height"] = h,
        ["rotation"] = rotation,
    };

    // Eyes share one attachment: a slot of its own bone with the eye's x would need a bone each, so the
    // generator gives each eye a small bone instead (see the bone list built from the slots below).
    private static JsonObject Slot(string name, string bone, string attachment, float[] color, float eyeX = 0) => new()
    {
        ["name"] = name,
        ["bone"] = eyeX == 0 ? bone : name,
        ["attachment"] = attachment,
        ["color"] = Numbers(color),
        ["eyeOf"] = eyeX == 0 ? null : bone,
        ["eyeX"] = eyeX,
    };

    /// <summary>
    /// Without slot timelines an empty array is still written, so Finish can go through "slots" in
    /// every animation without a null check.
    /// </summary>
    private static JsonObject Animation(string name, JsonObject[] bones, JsonObject[]? slots = null) => new()
    {
        ["name"] = name,
        ["bones"] = new JsonArray(bones),
        ["slots"] = new JsonArray(slots ?? []),
    };

    /// <summary>
    /// Writes the curve as a word such as "stepped", whereas Curved writes it as an array of
    /// numbers. Both use the "curve" field, and both leave it out when given null.
    /// </summary>
    private static JsonObject Key(float time, (string Name, float Value) value, string? curve = null)
    {
        var key = new JsonObject { ["time"] = time, [value.Name] = value.Value };
        if (curve != null) key["curve"] = curve;
        return key;
    }

    /// <summary>
    /// Adds to the key it is given and returns the same object, so it can be used inside the Select
    /// calls below.
    /// </summary>
    private static JsonObject Curved(JsonObject key, float[]? curve)
    {
        if (curve != null) key["curve"] = Numbers(curve);
        return key;
    }

    /// <summary>
    /// Takes finished keys, which is the way to get word curves; Rotate builds on it for keys with
    /// number curves or none.
    /// </summary>
    private static JsonObject RotateKeys(string bone, params JsonObject[] keys) => new() { ["bone"] = bone, ["rotate"] = new JsonArray(keys) };

    private static JsonObject Rotate(string bone, params (float T, float Angle, float[]? Curve)[] keys) =>
        RotateKeys(bone, [.. keys.Select(k => Curved(new JsonObject { ["time"] = k.T, ["angle"] = k.Angle }, k.Curve))]);

    /// <summary>
    /// Keys are offsets from the bone's own place, not positions: the hero's hip stands at 0.55,
    /// yet its "run" keys go from 0 to 0.06 and back.
    /// </summary>
    private static JsonObject Translate(string bone, params (float T, float X, float Y, float[]? Curve)[] keys) => new()
    {
        ["bone"] = bone,
        ["translate"] = new JsonArray([.. keys.Select(k => (JsonNode)Curved(new JsonObject { ["time"] = k.T, ["x"] = k.X, ["y"] = k.Y }, k.Curve))]),
    };

    /// <summary>
    /// Rest is 1, 1 here, not 0, 0 as in Translate.
    /// </summary>
    private static JsonObject Scale(string bone, params (float T, float X, float Y, float[]? Curve)[] keys) => new()
    {
        ["bone"] = bone,
        ["scale"] = new JsonArray([.. keys.Select(k => (JsonNode)Curved(new JsonObject { ["time"] = k.T, ["x"] = k.X, ["y"] = k.Y }, k.Curve))]),
    };

    /// <summary>
    /// The slot is given by name and stays a name until Finish swaps it for an index. These keys
    /// carry no curve.
    /// </summary>
    private static JsonObject SlotColor(string slot, params (float T, float[] Color)[] keys) => new()
    {
        ["slot"] = slot,
        ["color"] = new JsonArray([.. keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.T, ["color"] = Numbers(k.Color) })]),
    };

    /// <summary>
    /// The tuple puts the name before the time, unlike the other key helpers. A null name is
    /// written as a JSON null, so from that time the key names no attachment, as for the eyes in
    /// "die".
    /// </summary>
    private static JsonObject SlotShown(string slot, params (string? Name, float T)[] keys) => new()
    {
        ["slot"] = slot,
        ["attachment"] = new JsonArray([.. keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.T, ["name"] = k.Name })]),
    };

    /// <summary>
    /// Builds a new array on each call. A JSON node can have only one parent, so sharing one array
    /// between two slots or keys would throw.
    /// </summary>
    private static JsonArray Numbers(params float[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(v))]);

    private static void WriteJson(string path, JsonObject value)
    {
        // Prefabs and pack descriptions lack these two top-level arrays and are saved untouched.
        // An animation has both as well, but it is never passed here by itself.
        if (value["bones"] is JsonArray && value["slots"] is JsonArray) Finish(value);
        File.WriteAllText(path, value.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Turns the generator's shorthand into the rig format: eye slots get their bones, slot names
    /// in animations become slot indexes.</summary>
    private static void Finish(JsonObject rig)
    {
        // Runs once per rig: on a second pass the slot references would already be numbers, and
        // reading them as strings would throw.
        var bones = (JsonArray)rig["bones"]!;
        var slots = (JsonArray)rig["slots"]!;
        var names = new List<string>();
        foreach (JsonObject slot in slots.Cast<JsonObject>())
        {
            // Names are gathered in slot order, so a position in this list is the slot's index.
            names.Add((string)slot["name"]!);
            // Only a slot made with a nonzero eyeX has a parent here. The hero's "eyeL" already
            // names "eyeL" as its bone, so this adds that bone under "head" at x = -0.09; the
            // slot's name must therefore not match an existing bone.
            if (slot["eyeOf"] is JsonNode parent)
                bones.Add(Bone((string)slot["name"]!, (string)parent!, (float)slot["eyeX"]!, 0));
            // Both helper fields leave every slot, including plain ones, where "eyeOf" is null and
            // "eyeX" is 0.
            slot.Remove("eyeOf");
            slot.Remove("eyeX");
        }
        // Has to follow the first loop, which completes the name list. In the hero's "die",
        // "torso" becomes 3 and "eyeL" becomes 5. A timeline must name a slot of its own rig,
        // since IndexOf gives -1 for any other name.
        foreach (JsonObject animation in ((JsonArray)rig["animations"]!).Cast<JsonObject>())
        {
            foreach (JsonObject timeline in ((JsonArray)animation["slots"]!).Cast<JsonObject>())
                timeline["slot"] = names.IndexOf((string)timeline["slot"]!);
        }
    }
}
