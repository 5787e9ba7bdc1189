using System.Globalization;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Takes a picture of the screen, shows it in the object's raw image and saves it as PNG,
/// on the desktop under the writable folder's "screenshot".</summary>
public class UIScreenShot : Behaviour
{
    public const string ScreenShotFolder = "tempdata/screenshot";
    public static UIScreenShot? s_Instance;
    public RawImage? rawimage;
    public ImageTexture? screenShot;

    protected override void Start()
    {
        rawimage ??= GetComponent<RawImage>();
        if (rawimage != null)
        {
            rawimage.Enabled = false;
        }

        s_Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_Instance, this))
        {
            s_Instance = null;
        }
    }

    public void ScreenShot(bool includeui)
    {
        if (rawimage != null)
        {
            rawimage.Enabled = false;
            rawimage.Texture = null;
        }

        screenShot = null;
        screenShot = ZTCameraManager.Instance.ScreenShot(includeui);
        if (screenShot != null && rawimage != null)
        {
            rawimage.Texture = screenShot;
            rawimage.Enabled = true;
        }
    }

    public bool SaveToFile(string? path)
    {
        if (screenShot == null || string.IsNullOrEmpty(path))
        {
            return false;
        }

        try
        {
            PngFile.Write(path, screenShot);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ZTLogManager.Instance.LogError("UIScreenShot: writing {0} failed: {1}", path, e.Message);
            return false;
        }
    }

    public bool SaveToAlbum(ref string path)
    {
        if (screenShot == null)
        {
            return false;
        }

        var now = DateTime.Now;
        var platform = PlatformHelper.Instance;
        if (platform is PlatformAndroid)
        {
            path = platform.GetAlbumPath() + "/" + string.Format(CultureInfo.InvariantCulture, "{0:D4}{1:D2}{2:D2}_{3:D2}{4:D2}{5:D2}",
                now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second) + ".png";
            ZTLogManager.Instance.LogInfo("save to {0}", path);
            if (!SaveToFile(path))
            {
                return false;
            }

            platform.SaveFileToAlbum(path);
            return true;
        }

        path = ZTArchiveManager.GetWritablePath(ScreenShotFolder) + "/" + now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png";
        ZTLogManager.Instance.LogInfo("save to {0}", path);
        return SaveToFile(path);
    }
}
