using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Loads the sprite named <see cref="uiiconfile"/> into the object's image when it starts.
/// The image is hidden until the sprite arrives and shown with it.</summary>
public class UIIconLoader : Behaviour
{
    public Image? image;
    public string uiiconfile = "";
    private readonly UISpriteLoad m_Load = new();

    /// <summary>The bundle whose reference the icon holds (empty when none).</summary>
    public string BundleRef => m_Load.BundleRef;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        if (image == null)
        {
            return;
        }

        if (image.Sprite == null)
        {
            image.Enabled = false;
        }

        m_Load.Load(image, uiiconfile);
    }

    /// <summary>Shows another icon; the last one's bundle is let go once the new one arrives.</summary>
    public void SetIcon(string? name)
    {
        uiiconfile = name ?? "";
        if (IsStarted)
        {
            m_Load.Load(image, uiiconfile);
        }
    }

    protected override void OnDestroy() => m_Load.Clear();
}
