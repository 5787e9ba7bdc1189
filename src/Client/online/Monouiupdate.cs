/*
 * Binds the widgets of the update dialog to typed public fields, so that other code can reach them
 * without repeating their paths. RegisterUI fills the fields in one pass through the inherited
 * FindUIObjectPath, and until it has run they are all null. The paths mirror the dialog's object
 * tree, so the two must be changed together.
 */
using Zantor.Client.UI;
using Zantor.Platform.UI;

namespace Zantor.Client.Online;

/// <summary>The update dialog's component: its widgets, bound by path when it starts (a path not found leaves the field empty).</summary>
public sealed class Monouiupdate : ZTMonoDlg
{
    /// <summary>
    /// Each field in these lists carries the name of the last segment of its path, which makes a
    /// wrong binding easy to spot.
    /// </summary>
    public Text? text_versionold, text, text_versionnew, text_dot1, text_dot2, text_dot3, text_description, text_percent;
    public Text? text_title, text_message, text_ok, text_okhard, text_messagehard, text_cancelhard;
    public Button? button_ok, button_okhard, button_cancelhard;
    public Slider? slider_progress;
    public Image? image_black, image_bg, image_animationsplash, background, fill, image_handle, image_voidbg, image_title, image_bg1;
    public UIGroup? group_animationsplash, group_bottom, group_dot, group_confirm, group_bg, group_confirmhard;

    /// <summary>
    /// Each lookup spells out its full path and uses no earlier result, so their order does not
    /// matter. Renaming a parent node means editing each path through it: group_confirmhard, for
    /// example, occurs in six. The compiler cannot check these strings.
    /// </summary>
    public override void RegisterUI()
    {
        text_versionold = FindUIObjectPath<Text>("group_bottom/text_versionold");
        text = FindUIObjectPath<Text>("group_bottom/text_versionold/text");
        text_versionnew = FindUIObjectPath<Text>("group_bottom/text_versionnew");
        text_dot1 = FindUIObjectPath<Text>("group_bottom/group_dot/text_dot1");
        text_dot2 = FindUIObjectPath<Text>("group_bottom/group_dot/text_dot2");
        text_dot3 = FindUIObjectPath<Text>("group_bottom/group_dot/text_dot3");
        text_description = FindUIObjectPath<Text>("group_bottom/text_description");
        text_percent = FindUIObjectPath<Text>("group_bottom/text_percent");
        text_title = FindUIObjectPath<Text>("group_confirm/text_title");
        text_message = FindUIObjectPath<Text>("group_confirm/text_message");
        // The caption is a child of its button, and the two are bound separately.
        text_ok = FindUIObjectPath<Text>("group_confirm/button_ok/text_ok");
        // The widgets ending in "hard" belong to a second confirm group, the only one with a
        // cancel button bound here.
        text_okhard = FindUIObjectPath<Text>("group_confirmhard/button_okhard/text_okhard");
        text_messagehard = FindUIObjectPath<Text>("group_confirmhard/text_messagehard");
        text_cancelhard = FindUIObjectPath<Text>("group_confirmhard/button_cancelhard/text_cancelhard");
        button_ok = FindUIObjectPath<Button>("group_confirm/button_ok");
        button_okhard = FindUIObjectPath<Button>("group_confirmhard/button_okhard");
        button_cancelhard = FindUIObjectPath<Button>("group_confirmhard/button_cancelhard");
        slider_progress = FindUIObjectPath<Slider>("group_bottom/slider_progress");
        image_black = FindUIObjectPath<Image>("image_black");
        image_bg = FindUIObjectPath<Image>("image_bg");
        image_animationsplash = FindUIObjectPath<Image>("group_animationsplash/image_animationsplash");
        background = FindUIObjectPath<Image>("group_bottom/slider_progress/background");
        // The fill lies one level deeper than the background, under fillarea, which has no field
        // of its own; the handle is in turn a child of the fill.
        fill = FindUIObjectPath<Image>("group_bottom/slider_progress/fillarea/fill");
        image_handle = FindUIObjectPath<Image>("group_bottom/slider_progress/fillarea/fill/image_handle");
        image_voidbg = FindUIObjectPath<Image>("group_confirm/image_voidbg");
        // Only this image lies inside group_bg; the title text and the other two images are direct
        // children of group_confirm.
        image_title = FindUIObjectPath<Image>("group_confirm/group_bg/image_title");
        image_bg1 = FindUIObjectPath<Image>("group_confirm/image_bg1");
        group_animationsplash = FindUIObjectPath<UIGroup>("group_animationsplash");
        group_bottom = FindUIObjectPath<UIGroup>("group_bottom");
        group_dot = FindUIObjectPath<UIGroup>("group_bottom/group_dot");
        group_confirm = FindUIObjectPath<UIGroup>("group_confirm");
        group_bg = FindUIObjectPath<UIGroup>("group_confirm/group_bg");
        group_confirmhard = FindUIObjectPath<UIGroup>("group_confirmhard");
    }
}
