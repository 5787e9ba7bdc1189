/*
 * Builds a whole settings dialog from JSON and checks that its layout and controls work together.
 * The JSON goes through PrefabReader and PrefabInstantiator into the scene root, and one scene
 * step follows before any rectangle or control is read. The test then drives the dialog through
 * simulated pointer, text, key and wheel input at positions worked out from the layout. Changing a
 * height, the padding or the spacing in the JSON therefore moves the click targets as well as the
 * expected sizes.
 */
using System.Numerics;
using System.Text;
using Zantor.Platform.Content;
using Zantor.Platform.Input;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.Tests.UI;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the test asserts that the captured log is empty.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public sealed class ControlPrefabTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the scene starts empty.
    /// </summary>
    private readonly UIScene m_Scene = new();

    // A settings dialog as content authors write it: controls wired to their parts by path.
    private const string DialogJson = """
        { "name": "Dialog", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [400, 500] },
          "components": [ { "type": "Image" },
                          { "type": "VerticalLayoutGroup", "fields": { "padding": { "left": 10, "right": 10, "top": 10, "bottom": 10 },
                            "spacing": 10, "childForceExpandHeight": false } } ],
          "children": [
            { "name": "Name", "rect": {},
              "components": [ { "type": "Image" }, { "type": "LayoutElement", "fields": { "preferredHeight": 40 } },
                              { "type": "InputField", "fields": { "textComponent": "Name/Text", "characterLimit": 8 } } ],
              "children": [ { "name": "Text", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                              "components": [ { "type": "Text", "fields": { "raycastTarget": false } } ] } ] },
            { "name": "Volume", "rect": {},
              "components": [ { "type": "Image" }, { "type": "LayoutElement", "fields": { "preferredHeight": 30 } },
                              { "type": "Slider", "fields": { "maxValue": 10, "wholeNumbers": true, "value": 4,
                                  "fillRect": "Volume/Fill", "handleRect": "Volume/Handle" } } ],
              "children": [ { "name": "Fill", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                            { "name": "Handle", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [10, 0] } } ] },
            { "name": "Quality", "rect": {},
              "components": [ { "type": "LayoutElement", "fields": { "preferredHeight": 40, "flexibleHeight": 0 } },
                              { "type": "HorizontalLayoutGroup" }, { "type": "ToggleGroup" } ],
              "children": [
                { "name": "Low", "rect": {}, "components": [ { "type": "Image" }, { "type": "Toggle", "fields": { "group": "Quality", "isOn": true } } ] },
                { "name": "High", "rect": {}, "components": [ { "type": "Image" }, { "type": "Toggle", "fields": { "group": "Quality" } } ] } ] },
            { "name": "List", "rect": {},
              "components": [ { "type": "Image" }, { "type": "LayoutElement", "fields": { "preferredHeight": 200 } },
                              { "type": "ScrollView", "fields": { "content": "List/Viewport/Content", "viewport": "List/Viewport",
                                  "horizontal": false, "movementType": "Clamped", "scrollSensitivity": 25 } } ],
              "children": [ { "name": "Viewport", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                              "components": [ { "type": "RectMask" } ],
                              "children": [ { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 600] } } ] } ] },
            { "name": "Ok", "rect": {},
              "components": [ { "type": "Image" }, { "type": "LayoutElement", "fields": { "preferredHeight": 40 } }, { "type": "Button" } ] } ] }
        """;

    [Fact]
    public void A_dialog_authored_as_a_prefab_lays_out_and_its_controls_work()
    {
        // Capture starts before the JSON is read, so the empty-log checks cover reading,
        // instantiating and the first step.
        using var log = new LogCapture();
        var prefab = new Prefab("dialog", PrefabReader.Read(Encoding.UTF8.GetBytes(DialogJson), "prefab dialog"));
        var dialog = PrefabInstantiator.Instantiate(prefab, m_Scene.Root);
        m_Scene.Step();
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);

        // Paths given to Find start below the dialog root, as do the part paths in the JSON, such
        // as "Volume/Fill".
        var t = dialog.Transform;
        var name = t.Find("Name")!.SceneObject.GetComponent<InputField>()!;
        var volume = t.Find("Volume")!.SceneObject.GetComponent<Slider>()!;
        var low = t.Find("Quality/Low")!.SceneObject.GetComponent<Toggle>()!;
        var high = t.Find("Quality/High")!.SceneObject.GetComponent<Toggle>()!;
        var list = t.Find("List")!.SceneObject.GetComponent<ScrollView>()!;
        int clicks = 0;
        t.Find("Ok")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);

        // Laid out from the top: name 10..50, volume 60..90, quality 100..140, list 150..350, ok 360..400.
        var okRect = (UIRect)t.Find("Ok")!;
        // The width is the dialog's 400 less 10 of padding on each side. The rows need 410 of the
        // 500 units of height, and with childForceExpandHeight off they keep their preferred
        // heights, so Ok stays 40 high.
        Assert.Equal(new Vector2(380, 40), okRect.Size);
        // Position is measured from the bottom at the rectangle's centre: 500 less the row's top
        // at 360, less half its height of 40, gives 120.
        Assert.Equal(500 - 360 - 20, okRect.Position.Y, 3);
        // A value of 4 with a maxValue of 10 is 0.4, and the slider shows it by moving the right
        // anchor of its fill part to the same fraction.
        Assert.Equal(0.4f, volume.NormalizedValue, 4);
        Assert.Equal(0.4f, volume.FillRect!.AnchorMax.X, 4);
        Assert.True(low.IsOn);

        // Layout distances run down from the top while pointer Y runs up, hence 500 minus the
        // distance. The three clicks land on Ok (360..400), on the right half of the Quality row,
        // which is High, and on Name (10..50). Name comes last so that it has the focus when the
        // typing starts.
        m_Scene.Click(new Vector2(200, 500 - 380));
        m_Scene.Click(new Vector2(300, 500 - 120));
        m_Scene.Click(new Vector2(200, 500 - 30));
        m_Scene.Frame(f => f.Type("playername"));
        m_Scene.Frame(f => f.Tap(Key.Enter));
        // The pointer is still over Name after the last click, so it has to move into the list
        // (150..350) before the wheel turns.
        m_Scene.Frame(f => f.Move(new Vector2(200, 500 - 250)));
        m_Scene.Frame(f => f.Wheel(0, -2));

        Assert.Equal(1, clicks);
        Assert.True(high.IsOn);
        Assert.False(low.IsOn);
        // The characterLimit of 8 cuts the ten typed letters to the first eight.
        Assert.Equal("playerna", name.Text);
        // Two wheel steps at a scrollSensitivity of 25 move the content by 50. That is well inside
        // the 400 units it can travel (600 of content in a viewport of 200), so clamping plays no
        // part.
        Assert.Equal(50f, list.Content!.AnchoredPosition.Y, 3);
    }
}
