/*
 * Turns the bytes of a rig's JSON into the RigAsset that RigPose and RigPlayer work from. Read
 * drives it from the top: bones, then attachments, then slots, which refer to both, then the draw
 * order and the animations, which refer to slots. On the way, bone and attachment names are
 * swapped for checked array indexes, so posing can index its arrays directly. The methods share no
 * state beyond the arguments passed down, and the faults they detect in the content are thrown as
 * InvalidDataException. RigDecoding runs this same path to load a bundle and to check an asset at
 * pack time.
 */
using System.Text.Json;
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Rig;

/// <summary>
/// Reads a rig file (JSON): "atlas" (the atlas name), "bones" (each "name", "parent" by name except
/// for roots, "x", "y", "rotation", "scaleX", "scaleY"), "attachments" (each "name", "region", "x",
/// "y", "rotation", "width", "height"), "slots" (each "name", "bone", "color", "attachment"),
/// "drawOrder" (slot indexes, optional) and "animations" (each "name", optional "duration", "bones"
/// with per-bone "rotate", "translate", "scale" keys, and "slots" with per-slot-index "color" and
/// "attachment" keys). A key's "curve" is "linear" (the default), "stepped" or four numbers.
/// A rig that cannot be posed (a bone cycle, a missing parent, a slot index out of range) is refused
/// whole, with the first fault named.
/// </summary>
public static class RigReader
{
    /// <summary>
    /// The parsed document is disposed on return and its elements can't be read after that, so each
    /// section is copied into plain arrays and records first.
    /// </summary>
    public static RigAsset Read(string name, byte[] json)
    {
        using JsonDocument document = JsonSettings.ParseDocument(json, $"rig {name}");
        JsonElement root = document.RootElement;
        // Checked before anything else because TryGetProperty, which the section readers call on
        // the root, throws InvalidOperationException on a value that is not an object.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("a rig is a JSON object");
        }

        BoneData[] bones = ReadBones(root);
        RegionAttachment[] attachments = ReadAttachments(root);
        SlotData[] slots = ReadSlots(root, bones, attachments);
        int[] drawOrder = ReadDrawOrder(root, slots.Length);
        var animations = new List<RigAnimation>();
        foreach (JsonElement a in ArrayOf(root, "animations"))
        {
            animations.Add(ReadAnimation(a, bones, slots, attachments));
        }

        // RigAsset keys its animations by name and a later entry would overwrite an earlier one,
        // so a repeated name is refused here.
        if (animations.GroupBy(a => a.Name).FirstOrDefault(g => g.Count() > 1) is { } twice)
        {
            throw new InvalidDataException($"two animations are named \"{twice.Key}\"");
        }

        return new RigAsset(name, JsonSettings.String(root, "atlas") ?? "", bones, slots, attachments, drawOrder, [.. animations]);
    }

    /// <summary>
    /// Returns the bones with each parent ahead of its children, whatever order the file lists them
    /// in. RigPose depends on this twice: its constructor takes the parent from the bones already
    /// made, and UpdateWorld needs the parent's matrix finished first. Parent is an index into the
    /// returned array, not into the file's list; -1 marks a root, and there may be several.
    /// </summary>
    private static BoneData[] ReadBones(JsonElement root)
    {
        var raw = new List<(string Name, string? Parent, JsonElement E)>();
        foreach (JsonElement b in ArrayOf(root, "bones"))
        {
            string boneName = RequiredName(b, "a bone");
            if (raw.Any(r => r.Name == boneName))
            {
                throw new InvalidDataException($"two bones are named \"{boneName}\"");
            }

            raw.Add((boneName, JsonSettings.String(b, "parent"), b));
        }

        if (raw.Count == 0)
        {
            throw new InvalidDataException("the rig has no bones");
        }

        // Ruling out missing parents here leaves a cycle as the only thing that can stall the
        // ordering below. It waits until all bones are gathered, since a parent may be listed
        // after its child.
        foreach (var r in raw)
        {
            if (r.Parent != null && raw.All(o => o.Name != r.Parent))
            {
                throw new InvalidDataException($"bone \"{r.Name}\" names the missing parent \"{r.Parent}\"");
            }
        }

        // Parents first: a bone joins once its parent has; what never joins sits on a cycle.
        var ordered = new List<BoneData>(raw.Count);
        var placed = new Dictionary<string, int>(StringComparer.Ordinal);
        // Each pass places the bones whose parent already has a place. Listed as c (parent b), b
        // (parent a), a (root), the first pass places a at 0, the second b at 1 and the third c at
        // 2, with parents -1, 0 and 1. A list that is already parents first takes one pass.
        while (ordered.Count < raw.Count)
        {
            int before = ordered.Count;
            foreach (var r in raw)
            {
                if (placed.ContainsKey(r.Name) || (r.Parent != null && !placed.ContainsKey(r.Parent)))
                {
                    continue;
                }

                // Taken before the Add, while Count is still the position this bone is about to
                // get.
                placed[r.Name] = ordered.Count;
                ordered.Add(new BoneData(r.Name, r.Parent == null ? -1 : placed[r.Parent],
                    Number(r.E, "x", 0), Number(r.E, "y", 0), Number(r.E, "rotation", 0),
                    Number(r.E, "scaleX", 1), Number(r.E, "scaleY", 1)));
            }

            // A pass that places nothing leaves the lookup unchanged, so further passes would do
            // the same and the loop would never end.
            if (ordered.Count == before)
            {
                string stuck = raw.First(r => !placed.ContainsKey(r.Name)).Name;
                throw new InvalidDataException($"bone \"{stuck}\" is its own ancestor (a bone cycle)");
            }
        }

        return [.. ordered];
    }

    private static RegionAttachment[] ReadAttachments(JsonElement root)
    {
        var list = new List<RegionAttachment>();
        foreach (JsonElement a in ArrayOf(root, "attachments"))
        {
            string attachmentName = RequiredName(a, "an attachment");
            if (list.Any(o => o.Name == attachmentName))
            {
                throw new InvalidDataException($"two attachments are named \"{attachmentName}\"");
            }

            float width = Number(a, "width", 0), height = Number(a, "height", 0);
            // Both sizes default to 0, so leaving one out is refused just like writing zero or a
            // negative number.
            if (width <= 0 || height <= 0)
            {
                throw new InvalidDataException($"attachment \"{attachmentName}\" needs a positive width and height");
            }

            // Without a region, the attachment's own name serves as the region name. Only the name
            // is kept; no atlas is looked up here.
            list.Add(new RegionAttachment(attachmentName, JsonSettings.String(a, "region") ?? attachmentName,
                Number(a, "x", 0), Number(a, "y", 0), Number(a, "rotation", 0), width, height));
        }

        return [.. list];
    }

    /// <summary>
    /// Slots keep their file order, because the draw order and the animations point at them by
    /// position. The bone index refers to the reordered array from ReadBones.
    /// </summary>
    private static SlotData[] ReadSlots(JsonElement root, BoneData[] bones, RegionAttachment[] attachments)
    {
        var list = new List<SlotData>();
        foreach (JsonElement s in ArrayOf(root, "slots"))
        {
            string slotName = RequiredName(s, "a slot");
            string boneName = JsonSettings.String(s, "bone") ?? throw new InvalidDataException($"slot \"{slotName}\" names no bone");
            int bone = Array.FindIndex(bones, b => b.Name == boneName);
            if (bone < 0)
            {
                throw new InvalidDataException($"slot \"{slotName}\" names the missing bone \"{boneName}\"");
            }

            list.Add(new SlotData(slotName, bone, ColorOf(s, "color", Color.White), AttachmentIndex(JsonSettings.String(s, "attachment"), attachments, slotName)));
        }

        return [.. list];
    }

    /// <summary>
    /// Without the property, slots are drawn in file order: three slots give 0, 1, 2. A given list
    /// may leave slots out but not repeat one.
    /// </summary>
    private static int[] ReadDrawOrder(JsonElement root, int slotCount)
    {
        if (!root.TryGetProperty("drawOrder", out JsonElement order))
        {
            return [.. Enumerable.Range(0, slotCount)];
        }

        int[] indexes = [.. ArrayOf(root, "drawOrder").Select(e => SlotIndex(e, slotCount, "the draw order"))];
        if (indexes.Distinct().Count() != indexes.Length)
        {
            throw new InvalidDataException("the draw order names a slot twice");
        }

        return indexes;
    }

    private static RigAnimation ReadAnimation(JsonElement a, BoneData[] bones, SlotData[] slots, RegionAttachment[] attachments)
    {
        string animationName = RequiredName(a, "an animation");
        string where = $"animation \"{animationName}\"";
        var boneTimelines = new List<BoneTimeline>();
        foreach (JsonElement b in ArrayOf(a, "bones"))
        {
            string boneName = JsonSettings.String(b, "bone") ?? throw new InvalidDataException($"{where}: a bone timeline names no bone");
            int bone = Array.FindIndex(bones, x => x.Name == boneName);
            if (bone < 0)
            {
                throw new InvalidDataException($"{where}: the missing bone \"{boneName}\"");
            }

            // A field missing from a key gets the value that leaves the setup placement alone:
            // RigPose.Apply adds angles and offsets, hence 0, and multiplies scales, hence 1.
            // Apply assigns its result, so if a bone's property has two timelines, the later one
            // wins.
            if (b.TryGetProperty("rotate", out _))
            {
                boneTimelines.Add(new BoneTimeline(bone, BoneProperty.Rotation, ReadKeys(b, "rotate", ["angle"], [0f], where)));
            }

            if (b.TryGetProperty("translate", out _))
            {
                boneTimelines.Add(new BoneTimeline(bone, BoneProperty.Translation, ReadKeys(b, "translate", ["x", "y"], [0f, 0f], where)));
            }

            if (b.TryGetProperty("scale", out _))
            {
                boneTimelines.Add(new BoneTimeline(bone, BoneProperty.Scale, ReadKeys(b, "scale", ["x", "y"], [1f, 1f], where)));
            }
        }

        var colors = new List<SlotColorTimeline>();
        var shown = new List<SlotAttachmentTimeline>();
        foreach (JsonElement s in ArrayOf(a, "slots"))
        {
            if (!s.TryGetProperty("slot", out JsonElement slotValue))
            {
                throw new InvalidDataException($"{where}: a slot timeline names no slot");
            }

            int slot = SlotIndex(slotValue, slots.Length, where);
            if (s.TryGetProperty("color", out _))
            {
                colors.Add(new SlotColorTimeline(slot, ReadColorKeys(s, where)));
            }

            if (s.TryGetProperty("attachment", out _))
            {
                // Attachment keys carry only a time and an index, with no curve. An empty list is
                // refused because the duration below reads the last time.
                var keys = ArrayOf(s, "attachment").ToArray();
                if (keys.Length == 0)
                {
                    throw new InvalidDataException($"{where}: an attachment timeline without keys");
                }

                shown.Add(new SlotAttachmentTimeline(slot, [.. keys.Select(k => Number(k, "time", 0))],
                    [.. keys.Select(k => AttachmentIndex(JsonSettings.String(k, "name"), attachments, where))]));
            }
        }

        float last = 0f;
        foreach (BoneTimeline t in boneTimelines)
        {
            last = MathF.Max(last, t.Keys.LastTime);
        }

        foreach (SlotColorTimeline t in colors)
        {
            last = MathF.Max(last, t.Keys.LastTime);
        }

        foreach (SlotAttachmentTimeline t in shown)
        {
            last = MathF.Max(last, t.Times[^1]);
        }

        // Without a duration, the animation lasts until the latest of its timelines' last times:
        // 0.5, 2 and 1.25 give 2, and no timelines give 0. A written duration replaces that,
        // shorter or longer. RigPlayer does not loop a duration of 0.
        float duration = Number(a, "duration", last);
        if (duration < 0)
        {
            throw new InvalidDataException($"{where}: a negative duration");
        }

        return new RigAnimation(animationName, duration, [.. boneTimelines], [.. colors], [.. shown]);
    }

    /// <summary>
    /// Packs the keys into one flat array, key after key. With fields x and y, key 2 stores its y
    /// at 2 * 2 + 1 = 5. Fields and defaults are paired by position.
    /// </summary>
    private static Timeline ReadKeys(JsonElement owner, string property, string[] fields, float[] defaults, string where)
    {
        JsonElement[] keys = [.. ArrayOf(owner, property)];
        if (keys.Length == 0)
        {
            throw new InvalidDataException($"{where}: \"{property}\" has no keys");
        }

        var times = new float[keys.Length];
        var values = new float[keys.Length * fields.Length];
        var curves = new KeyCurve[keys.Length];
        for (int k = 0; k < keys.Length; k++)
        {
            times[k] = Number(keys[k], "time", 0);
            for (int f = 0; f < fields.Length; f++)
            {
                values[k * fields.Length + f] = Number(keys[k], fields[f], defaults[f]);
            }

            curves[k] = CurveOf(keys[k], where);
        }

        return Build(fields.Length, times, values, curves, where, property);
    }

    /// <summary>
    /// Uses the same flat layout, four values per key in the order RigPose.Apply reads them back.
    /// The sampled colour replaces the slot's setup colour, so a key without one means white, not
    /// the setup colour.
    /// </summary>
    private static Timeline ReadColorKeys(JsonElement owner, string where)
    {
        JsonElement[] keys = [.. ArrayOf(owner, "color")];
        if (keys.Length == 0)
        {
            throw new InvalidDataException($"{where}: \"color\" has no keys");
        }

        var times = new float[keys.Length];
        var values = new float[keys.Length * 4];
        var curves = new KeyCurve[keys.Length];
        for (int k = 0; k < keys.Length; k++)
        {
            times[k] = Number(keys[k], "time", 0);
            Color c = ColorOf(keys[k], "color", Color.White);
            values[k * 4] = c.R;
            values[k * 4 + 1] = c.G;
            values[k * 4 + 2] = c.B;
            values[k * 4 + 3] = c.A;
            curves[k] = CurveOf(keys[k], where);
        }

        return Build(4, times, values, curves, where, "color");
    }

    /// <summary>
    /// Rethrows the constructor's ArgumentException as InvalidDataException, adding the animation
    /// and property, so bad keys are reported like other faults in the file.
    /// </summary>
    private static Timeline Build(int width, float[] times, float[] values, KeyCurve[] curves, string where, string property)
    {
        try
        {
            return new Timeline(width, times, values, curves);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException($"{where}: \"{property}\": {ex.Message}");
        }
    }

    private static KeyCurve CurveOf(JsonElement key, string where)
    {
        if (!key.TryGetProperty("curve", out JsonElement curve))
        {
            return KeyCurve.Linear;
        }

        if (curve.ValueKind == JsonValueKind.String)
        {
            return curve.GetString() switch
            {
                "linear" => KeyCurve.Linear,
                "stepped" => KeyCurve.Stepped,
                string other => throw new InvalidDataException($"{where}: unknown curve \"{other}\""),
                null => KeyCurve.Linear,
            };
        }

        float[] c = JsonSettings.Floats(curve, "curve", 4);
        // KeyCurve finds its point on the curve by halving an interval, which needs x to rise
        // steadily, and that holds only for control x in 0..1. Control y is left free, so a curve
        // may overshoot its end values.
        if (c[0] is < 0 or > 1 || c[2] is < 0 or > 1)
        {
            throw new InvalidDataException($"{where}: a curve's control x lies outside 0..1");
        }

        return new KeyCurve(KeyCurveKind.Bezier, c[0], c[1], c[2], c[3]);
    }

    private static int SlotIndex(JsonElement value, int slotCount, string where)
    {
        // The kind is tested first because TryGetInt32 throws on a value that is not a number.
        // With three slots, 0 to 2 pass, while 3, -1 and 1.5 are refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int slot) || slot < 0 || slot >= slotCount)
        {
            throw new InvalidDataException($"{where}: slot {value.GetRawText()} is out of range (the rig has {slotCount} slots)");
        }

        return slot;
    }

    /// <summary>
    /// No name means no attachment and gives -1, which lets a slot start empty or a key hide what
    /// it shows. A name that matches nothing is refused, so a typing error can't pass as an empty
    /// slot.
    /// </summary>
    private static int AttachmentIndex(string? name, RegionAttachment[] attachments, string where)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        int i = Array.FindIndex(attachments, a => a.Name == name);
        return i >= 0 ? i : throw new InvalidDataException($"{where}: the missing attachment \"{name}\"");
    }

    private static Color ColorOf(JsonElement owner, string property, Color fallback)
    {
        float[]? c = JsonSettings.OptionalFloats(owner, property, 4);
        return c == null ? fallback : new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Also proves the element is an object, which callers rely on when they read its other
    /// properties.
    /// </summary>
    private static string RequiredName(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{what} is not a JSON object");
        }

        string? name = JsonSettings.String(e, "name");
        return string.IsNullOrEmpty(name) ? throw new InvalidDataException($"{what} has no name") : name;
    }

    private static float Number(JsonElement owner, string property, float fallback) => JsonSettings.Float(owner, property, fallback);

    /// <summary>
    /// An absent property counts as an empty list, so sections are optional unless the caller
    /// demands entries. A property of another kind, null included, is refused at the call itself,
    /// not on first enumeration.
    /// </summary>
    private static IEnumerable<JsonElement> ArrayOf(JsonElement owner, string property)
    {
        if (!owner.TryGetProperty(property, out JsonElement list))
        {
            return [];
        }

        return list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray()
            : throw new InvalidDataException($"\"{property}\" is not an array");
    }
}
