using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.UI;

/// <summary>
/// A one-line text the user edits from the window's keyboard while the field is focused: a press on
/// it (or Enter while it is selected) focuses it; typed characters go in at the caret up to
/// <see cref="CharacterLimit"/> (0: no limit); Backspace and Delete remove before and after the
/// caret; Left, Right, Home and End move it; Enter or Escape end the edit (the text stays), as does
/// a press elsewhere. <see cref="OnValueChanged"/> hears each change of the text,
/// <see cref="OnEndEdit"/> the text when the edit ends. The text shows in
/// <see cref="TextComponent"/> (rich text off), the <see cref="Placeholder"/> while it is empty,
/// and a blinking caret while focused. There is no touch-screen keyboard on the desktop.
/// </summary>
public class InputField : Selectable, IUpdateSelectedReceiver, IPointerClickReceiver, ISubmitReceiver
{
    private const float BlinkSeconds = 0.5f;

    private string m_Text = "";
    private int m_CharacterLimit;
    private Text? m_TextComponent;
    private Graphic? m_Placeholder;
    private int m_Caret;
    [DerivedState]
    private bool m_Focused;
    [DerivedState]
    private Image? m_CaretImage;
    private float m_BlinkStart;
    private readonly System.Text.StringBuilder m_Edit = new();

    /// <summary>Whether the device shows a keyboard on the screen for text fields: never on the desktop.</summary>
    public static bool TouchScreenKeyboardSupported => false;

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => m_Text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters the text holds; 0 for no limit. A lower limit cuts the text.</summary>
    public int CharacterLimit
    {
        get => m_CharacterLimit;
        set
        {
            m_CharacterLimit = Math.Max(0, value);
            SetText(m_Text, notify: true);
        }
    }

    public Text? TextComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            if (value != null)
            {
                value.SupportRichText = false;
            }

            ShowText();
        }
    }

    public Graphic? Placeholder
    {
        get => m_Placeholder;
        set
        {
            m_Placeholder = value;
            ShowText();
        }
    }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public float CaretWidth { get; set; } = 2f;

    public bool IsFocused => m_Focused;

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => m_Caret;
        set
        {
            m_Caret = Math.Clamp(value, 0, m_Text.Length);
            RestartBlink();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field: the caret goes to the end and typing goes in.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (!m_Focused)
        {
            m_Focused = true;
            m_Caret = m_Text.Length;
        }

        if (EventSystem.Current is { } system && system.CurrentSelected != SceneObject)
        {
            system.SetSelected(SceneObject);
        }

        RestartBlink();
        ShowCaret();
    }

    /// <summary>Ends the edit: <see cref="OnEndEdit"/> hears the text; nothing when not focused.</summary>
    public void DeactivateInputField()
    {
        if (!m_Focused)
        {
            return;
        }

        m_Focused = false;
        ShowCaret();
        OnEndEdit.Invoke(m_Text);
    }

    public override void OnSelect(EventData data)
    {
        base.OnSelect(data);
        ActivateInputField();
    }

    public override void OnDeselect(EventData data)
    {
        DeactivateInputField();
        base.OnDeselect(data);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button == PointerButtons.Left)
        {
            ActivateInputField();
        }
    }

    public void OnSubmit(EventData data)
    {
        if (!m_Focused)
        {
            ActivateInputField();
            data.Use();
        }
    }

    /// <summary>Each frame while selected: the frame's typing and editing keys.</summary>
    public void OnUpdateSelected(EventData data)
    {
        if (!m_Focused)
        {
            return;
        }

        var input = data.System.Input ?? (Engine.HasCurrent ? Engine.Current.Input : null);
        if (input != null)
        {
            ProcessKeys(input.Keyboard);
        }

        // The focused field owns the keys: no navigation, no submit this frame.
        data.Use();
        ShowCaret();
    }

    /// <summary>One frame of keyboard input (what the selected field hears each frame).</summary>
    public void ProcessKeys(KeyboardState keyboard)
    {
        if (!m_Focused)
        {
            return;
        }

        if (keyboard.Text.Length > 0)
        {
            Insert(keyboard.Text);
        }

        if (keyboard.WasStruck(Key.Backspace) && m_Caret > 0)
        {
            Edit(m_Text.Remove(m_Caret - 1, 1), m_Caret - 1);
        }

        if (keyboard.WasStruck(Key.Delete) && m_Caret < m_Text.Length)
        {
            Edit(m_Text.Remove(m_Caret, 1), m_Caret);
        }

        if (keyboard.WasStruck(Key.Left))
        {
            CaretPosition = m_Caret - 1;
        }

        if (keyboard.WasStruck(Key.Right))
        {
            CaretPosition = m_Caret + 1;
        }

        if (keyboard.WasStruck(Key.Home))
        {
            CaretPosition = 0;
        }

        if (keyboard.WasStruck(Key.End))
        {
            CaretPosition = m_Text.Length;
        }

        if (keyboard.WasPressed(Key.Enter) || keyboard.WasPressed(Key.Escape))
        {
            DeactivateInputField();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (m_CaretImage is { IsDestroyed: false })
        {
            m_CaretImage.SceneObject.Destroy();
        }
    }

    private void Insert(ReadOnlySpan<char> typed)
    {
        m_Edit.Clear();
        m_Edit.Append(m_Text, 0, m_Caret);
        int room = m_CharacterLimit > 0 ? m_CharacterLimit - m_Text.Length : int.MaxValue;
        int added = 0;
        foreach (char c in typed)
        {
            if (added >= room)
            {
                break;
            }

            if (!char.IsControl(c))
            {
                m_Edit.Append(c);
                added++;
            }
        }

        if (added == 0)
        {
            return;
        }

        m_Edit.Append(m_Text, m_Caret, m_Text.Length - m_Caret);
        Edit(m_Edit.ToString(), m_Caret + added);
    }

    private void Edit(string text, int caret)
    {
        m_Text = text;
        m_Caret = Math.Clamp(caret, 0, text.Length);
        RestartBlink();
        ShowText();
        OnValueChanged.Invoke(m_Text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // One line: line breaks do not go in.
        value = value.Replace("\r", "").Replace("\n", "");
        if (m_CharacterLimit > 0 && value.Length > m_CharacterLimit)
        {
            value = value[..m_CharacterLimit];
        }

        if (value == m_Text)
        {
            return;
        }

        m_Text = value;
        m_Caret = Math.Min(m_Caret, m_Text.Length);
        ShowText();
        if (notify)
        {
            OnValueChanged.Invoke(m_Text);
        }
    }

    private void ShowText()
    {
        if (m_TextComponent is { IsDestroyed: false })
        {
            m_TextComponent.Content = m_Text;
        }

        if (m_Placeholder is { IsDestroyed: false })
        {
            m_Placeholder.Enabled = m_Text.Length == 0;
        }

        ShowCaret();
    }

    private float Now => Engine.HasCurrent ? Engine.Current.Clock.UnscaledTime : 0f;

    private void RestartBlink() => m_BlinkStart = Now;

    // A thin image beside the text at the caret, blinking while focused.
    private void ShowCaret()
    {
        if (m_TextComponent is not { IsDestroyed: false, Rect: { } textRect } text)
        {
            return;
        }

        bool visible = m_Focused && IsActiveAndEnabled && (Now - m_BlinkStart) % (2 * BlinkSeconds) < BlinkSeconds;
        if (m_CaretImage is not { IsDestroyed: false })
        {
            if (!visible)
            {
                return;
            }

            var caret = SceneObject.WithTransform<UIRect>("Caret", textRect);
            caret.Layer = SceneObject.Layer;
            m_CaretImage = caret.AddComponent<Image>();
            m_CaretImage.RaycastTarget = false;
        }

        m_CaretImage.Color = CaretColor;
        m_CaretImage.Enabled = visible;
        if (!visible || m_CaretImage.Rect is not { } rect)
        {
            return;
        }

        var r = textRect.Rect;
        float unitsPerPixel = 1f / MathF.Max(0.0001f, text.PixelsPerUnit);
        var settings = text.Settings(Vector2.Zero);
        float full = text.CachedTextGenerator.GetPreferredWidth(m_Text, settings) * unitsPerPixel;
        float before = m_Caret == 0 ? 0 : text.CachedTextGenerator.GetPreferredWidth(m_Text[..m_Caret], settings) * unitsPerPixel;
        int column = (int)text.Alignment % 3;
        int row = (int)text.Alignment / 3;
        float x = r.X + (r.Width - full) * column * 0.5f + before;
        float height = text.FontSize * 1.2f;
        float y = row == 0 ? r.YMax - height * 0.5f : row == 1 ? r.Y + r.Height * 0.5f : r.Y + height * 0.5f;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(CaretWidth, height);
        rect.AnchoredPosition = new Vector2(x - r.X, y - r.Y);
    }
}
