/*
 * Drives an input field with simulated clicks and keys, and checks its text, caret, focus and
 * events. Field builds the field and wires its two events to lists; the tests then feed input
 * frame by frame, or set the text directly, and read the field or the lists afterwards. xUnit
 * creates a new instance of the class for each test, so the scene and both lists start empty.
 */
using System.Numerics;
using Zantor.Platform.Input;
using Zantor.Platform.Tests.Text;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.UI;

public sealed class InputFieldTests
{
    private readonly UIScene m_Scene = new();
    private readonly List<string> m_Changes = new();
    private readonly List<string> m_Ends = new();

    /// <summary>
    /// Puts the field on a panel with a text and a placeholder inside it, attaches the listeners,
    /// then steps the scene once before handing the field over. The default limit of 0 stands for
    /// no limit: a test that uses it sets "hello" and keeps all five letters.
    /// </summary>
    private InputField Field(int limit = 0)
    {
        var rect = UIScene.Panel("Input", m_Scene.Root, new Vector2(100, 100), new Vector2(300, 40));
        var text = UIScene.Fill("Text", rect).SceneObject.AddComponent<Zantor.Platform.UI.Text>();
        text.Font = SystemFont.Font;
        text.FontSize = 20;
        text.Alignment = Zantor.Platform.Text.TextAnchor.MiddleLeft;
        // Both texts stay out of pointer hits, so a click inside the panel reaches the object that
        // holds the field.
        text.RaycastTarget = false;
        var placeholder = UIScene.Fill("Placeholder", rect).SceneObject.AddComponent<Zantor.Platform.UI.Text>();
        placeholder.RaycastTarget = false;
        var field = rect.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.OnValueChanged.AddListener(m_Changes.Add);
        field.OnEndEdit.AddListener(m_Ends.Add);
        m_Scene.Step();
        return field;
    }

    [Fact]
    public void Typing_after_a_click_fills_the_field_up_to_its_limit_and_enter_ends_the_edit()
    {
        var field = Field(limit: 5);
        m_Scene.Click(new Vector2(200, 120));
        Assert.True(field.IsFocused);

        m_Scene.Frame(f => f.Type("abc"));
        // Two places are left after "abc", so only "de" is taken, and it is reported as one
        // change. After the backspace, "xy" likewise loses its "y".
        m_Scene.Frame(f => f.Type("defg"));
        m_Scene.Frame(f => f.Tap(Key.Backspace));
        m_Scene.Frame(f => f.Type("xy"));
        m_Scene.Frame(f => f.Tap(Key.Enter));

        Assert.Equal("abcdx", field.Text);
        Assert.Equal("abcdx", field.TextComponent!.Content);
        Assert.Equal(new[] { "abc", "abcde", "abcd", "abcdx" }, m_Changes);
        Assert.Equal(new[] { "abcdx" }, m_Ends);
        Assert.False(field.IsFocused);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void The_caret_keys_move_where_typing_and_deleting_happen()
    {
        var field = Field();
        field.Text = "hello";
        field.ActivateInputField();
        m_Scene.Step();

        m_Scene.Frame(f => f.Tap(Key.Home));
        m_Scene.Frame(f => f.Tap(Key.Delete));
        m_Scene.Frame(f => f.Type("J"));
        m_Scene.Frame(f => f.Tap(Key.End));
        m_Scene.Frame(f => f.Tap(Key.Left));
        m_Scene.Frame(f => f.Tap(Key.Left));
        // End and two Lefts put the caret at 3 in "Jello", so this removes the first l and leaves
        // "Jelo" with the caret at 2. The key press and its repeat move it to 4, and "!" takes it
        // to 5.
        m_Scene.Frame(f => f.Tap(Key.Backspace));
        m_Scene.Frame(f => f.KeyDown(Key.Right));
        m_Scene.Frame(f => f.KeyRepeat(Key.Right));
        m_Scene.Frame(f => f.KeyUp(Key.Right).Type("!"));

        Assert.Equal("Jelo!", field.Text);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void The_caret_stands_after_the_typed_text_and_blinks()
    {
        var field = Field();
        m_Scene.Click(new Vector2(200, 120));
        m_Scene.Frame(f => f.Type("WWW"));
        var caret = field.TextComponent!.Transform.Find("Caret")?.SceneObject.GetComponent<Image>();
        Assert.NotNull(caret);
        float width = field.TextComponent.PreferredWidth;
        Assert.True(width > 20, $"text width {width}");
        Assert.Equal(width, caret!.Rect!.AnchoredPosition.X, 1);
        Assert.True(caret.Enabled);

        // The blink is counted in steps after the typing: hidden at 36, showing again at 66.
        m_Scene.Step(36);
        Assert.False(caret.Enabled);
        m_Scene.Step(30);
        Assert.True(caret.Enabled);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_the_arrows_do_not_leave_the_field()
    {
        var field = Field();
        UIScene.Panel("Other", m_Scene.Root, new Vector2(500, 500), new Vector2(50, 50));
        m_Scene.Click(new Vector2(200, 120));
        m_Scene.Frame(f => f.Type("ok").Tap(Key.Up));
        Assert.Same(field.SceneObject, m_Scene.Events.CurrentSelected);
        Assert.Empty(m_Ends);

        m_Scene.Click(new Vector2(520, 520));

        Assert.Equal(new[] { "ok" }, m_Ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_text_set_by_code_is_cut_to_the_limit_and_to_one_line()
    {
        var field = Field(limit: 4);

        // The line break must not use up the limit: cutting to four characters first and dropping
        // the break afterwards would leave "abc".
        field.Text = "ab\ncdef";

        Assert.Equal("abcd", field.Text);
        Assert.False(InputField.TouchScreenKeyboardSupported);
    }
}
