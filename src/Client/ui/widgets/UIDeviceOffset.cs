/*
 * Applies layout records to its rectangle once, in Awake, walking them in array order. A record
 * applies when it lists this device's model name or, failing that, when it is meant for notched
 * devices and the stored preference marks this one as such. If none applies, the rectangle keeps
 * its authored placement.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Places its rectangle as the records for this device say, when it is made; later records win.</summary>
public sealed class UIDeviceOffset : UIBehaviour
{
    public const string NotchPreference = "IsNotchDevice";

    public UIDeviceOffsetConfig[]? OffsetConfigs;

    protected override void Awake()
    {
        if (OffsetConfigs == null || !Engine.HasCurrent)
            return;
        string model = Engine.Current.Services.Device.Model;
        // Only the exact text "true" counts; a missing preference reads as no notch.
        bool notch = Engine.Current.Preferences.GetString(NotchPreference, "") == "true";
        foreach (var config in OffsetConfigs)
        {
            if (config == null)
                continue;
            // Keeps a record already applied by name from being applied again through the notch
            // rule.
            bool named = false;
            foreach (var name in config.deviceModelName ?? Array.Empty<string>())
            {
                if (name != model)
                    continue;
                named = true;
                SetConfig(config);
            }

            if (!named && config.isNotchWork && notch)
                SetConfig(config);
        }
    }

    public void SetConfig(UIDeviceOffsetConfig config)
    {
        if (Rect is not { } rect || config == null)
            return;
        rect.AnchorMin = config.anchorMin;
        rect.AnchorMax = config.anchorMax;
        rect.SizeDelta = config.sizeDelta;
        rect.AnchoredPosition3D = config.position;
        // Written after the anchors, from which offsets are measured; moving the anchors
        // afterwards could shift the edges set here.
        rect.OffsetMin = new Vector2(config.left, config.bottom);
        rect.OffsetMax = new Vector2(config.right, config.top);
    }
}
