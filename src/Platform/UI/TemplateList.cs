using Zantor.Platform.Content;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// Fills its object with <see cref="Count"/> copies of a template child when it starts (the
/// template itself is switched off), naming each copy after the template and its number and
/// writing <see cref="Label"/> (a format taking the number from 1) into the copy's first text.
/// A layout group on the object stacks them.
/// </summary>
public sealed class TemplateList : UIBehaviour
{
    private readonly List<SceneObject> m_Items = new();

    public SceneObject? Template { get; set; }

    public int Count { get; set; }

    public string Label { get; set; } = "{0}";

    public IReadOnlyList<SceneObject> Items => m_Items;

    protected override void Start()
    {
        if (Template is not { IsDestroyed: false } template)
        {
            return;
        }

        template.SetActive(false);
        for (int i = 0; i < Count; i++)
        {
            var item = SceneObjectCloner.Clone(template, Transform);
            item.Name = $"{template.Name} {i + 1}";
            item.SetActive(true);
            if (FirstText(item.Transform) is { } text)
            {
                text.Content = LabelOf(i + 1);
            }

            m_Items.Add(item);
        }
    }

    private string LabelOf(int number)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, Label, number);
        }
        catch (FormatException)
        {
            Diagnostics.PlatformLog.Warn($"TemplateList '{Name}': the label \"{Label}\" is no format of one number");
            Label = "{0}";
            return number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static Text? FirstText(Transform t)
    {
        if (t.SceneObject.GetComponent<Text>() is { } own)
        {
            return own;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FirstText(t.GetChild(i)) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
