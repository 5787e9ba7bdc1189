/*
 * Carries out what scripts ask of one UI element: text, bundle sprites, colours, sliders, toggles,
 * lists, clips, tracing and geometry. The calls act on widgets that the class looks up on first
 * use. The sprite path holds the most state: SetUIImage picks SetSprite or SetAtlasSprite, which
 * start a load; its callback chooses the sprite, and UseSprite swaps the bundle reference and
 * shows it. The task ids, the loading bundle's name and the held reference must therefore change
 * together. ReleaseSprite drops the loads and the reference when the image is cleared or the
 * object destroyed.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.World;
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;
using Zantor.Platform.Text;
using Zantor.Platform.Tweening;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.UI;

/// <summary>The UI object's content: text, sprites from bundles with their references, colours, sliders and
/// toggles, lists, animation, tracing and geometry. A missing component makes each a no-op or its neutral value.</summary>
public sealed partial class ZTUIObject
{
    /// <summary>
    /// Half of this size, 375 by 812, bounds the positions in SetCanvasPos, and ResetPosForPad
    /// divides the screen size by it to get its two scales.
    /// </summary>
    public static readonly Vector2 DesignResolution = new(750, 1624);

    /// <summary>
    /// Empty means no reference is held, which keeps UseSprite and ReleaseSprite from lowering a
    /// count this object did not raise.
    /// </summary>
    private string m_bundleRefName = "";
    /// <summary>
    /// Bundle of the latest request. It is written before the load starts, because a load can
    /// deliver during the call itself, and UseSprite then moves it into m_bundleRefName.
    /// </summary>
    private string m_loadingBundleName = "";
    /// <summary>
    /// Zero means there is no running load to detach; the load callbacks set it back to zero on
    /// delivery.
    /// </summary>
    private uint m_spriteTaskId;
    private uint m_atlasSpriteTaskId;
    /// <summary>
    /// Hash of the whole name last given to SetUIImage, so "icons:coin" and "coin" are different
    /// requests. ClearImage resets it to zero so that the same name can be loaded again.
    /// </summary>
    private int m_lastSetNameHash;
    /// <summary>
    /// Sprite name that OnAtlasLoaded searches for. It is read at delivery, so it has to match the
    /// load that is still attached.
    /// </summary>
    private string m_atlasSpriteName = "";
    private bool m_useNativeSize;
    private UIContentFitText? m_contentFit;
    /// <summary>
    /// Tells "not looked for yet" from "looked for and absent", which a null m_contentFit alone
    /// cannot do.
    /// </summary>
    private bool m_contentFitLooked;
    /// <summary>
    /// Time read right after the last PlayAnimator call; IsPlayingAnimator compares the current
    /// time with it.
    /// </summary>
    private float m_animatorNormalizedTime;
    /// <summary>
    /// Kept in a field so that DetachLoads hands RemoveLoad the same delegate that started the
    /// load.
    /// </summary>
    private LoadMultiAction? m_onSpriteLoaded;
    private LoadMultiAction? m_onAtlasLoaded;

    /// <summary>
    /// Shared by all UI objects. Populate replaces the previous measurement, so the counts are read
    /// straight after it and before anything else measures.
    /// </summary>
    private static readonly TextGenerator s_textGenerator = new();

    /// <summary>The sprite bundle whose reference this object holds ("" for none).</summary>
    public string BundleRefName => m_bundleRefName;

    public uint SpriteTaskId => m_spriteTaskId;

    public uint AtlasSpriteTaskId => m_atlasSpriteTaskId;

    // ---------------- text ----------------

    public void SetText(string? str)
    {
        // Needs a text or an input field; an object with just a pop text or dynamic text is
        // written through SetPureText.
        if (text == null && inputField == null) return;
        // A backslash followed by the letter n, two characters in the script's string, becomes a
        // real line break here. SetPureText passes such a pair on unchanged.
        SetTextTargets((str ?? "").Replace("\\n", "\n"));
        _CacheText = null;
    }

    public void SetPureText(string? str) => SetTextTargets(str ?? "");

    public void SetPureTextNoCache(string? str) => SetTextTargets(str ?? "");

    /// <summary>
    /// Writes the string to whichever text widgets the object has; several can be present, and they
    /// all receive it.
    /// </summary>
    private void SetTextTargets(string str)
    {
        if (inputField is { } field) field.Text = str;
        if (text is { } t)
        {
            t.Content = str;
            // The line change runs before the fit, so that the fit works on the text as it will
            // finally be broken.
            GetComponent<UITextAutoChangeLine>()?.ChangeLine();
            if (!m_contentFitLooked)
            {
                // Looked up once and remembered even when absent, since texts are set often.
                m_contentFit = GetComponent<UIContentFitText>();
                m_contentFitLooked = true;
            }
            m_contentFit?.FitContent(t, rectTrans);
        }
        if (popText is { } pop) pop.text = str;
        if (dynamicText is { } dyn) dyn.text = str;
    }

    public void SetTextWithEllipsis(string? str)
    {
        if (text is not { } t || rectTrans is not { } rect) return;
        str ??= "";
        // Measures the full string against the present rectangle to learn how many characters fit.
        s_textGenerator.Populate(str, t.Settings(rect.Size));
        int visible = s_textGenerator.CharacterCountVisible;
        // One more character is given up to make room for the ellipsis: with 10 characters of
        // which 6 fit, the first 5 and "…" are shown. When none fit, Math.Max keeps the slice
        // length at 0 and the ellipsis stands alone.
        t.Content = visible < str.Length ? str[..Math.Max(0, visible - 1)] + "…" : str;
    }

    public void SetTextLimitLine(int maxLine, float initWidth, string? str)
    {
        if (text is not { } t || rectTrans is not { } rect) return;
        str = (str ?? "").Replace("\\n", "\n");
        // The width goes back to initWidth first, so a rectangle widened by an earlier, longer
        // text does not stay wide.
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, initWidth);
        s_textGenerator.Populate(str, t.Settings(new Vector2(initWidth, rect.Size.Y)));
        int lines = s_textGenerator.LineCount;
        // Widens the rectangle in proportion to the surplus lines: 5 lines at width 200 with a
        // limit of 2 give 5 * 200 / 2 = 500. A maxLine of 0 means no limit, and the test also
        // keeps it out of the division.
        if (maxLine != 0 && lines > maxLine && s_textGenerator.CharacterCountVisible > 0)
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, MathF.Ceiling(lines * initWidth / maxLine));
        t.Content = str;
    }

    /// <summary>
    /// The input field wins over the text, and the text over the pop text, because an input field's
    /// object may carry a text as well.
    /// </summary>
    public string GetText() => inputField?.Text ?? text?.Content ?? popText?.text ?? "";

    /// <summary>
    /// Looks at the text component alone; an object without one counts as empty.
    /// </summary>
    public bool IsTextEmpty() => text == null || string.IsNullOrEmpty(text.Content);

    public float GetTextWidth() => text?.PreferredWidth ?? 0;

    public float GetTextHeight() => text?.PreferredHeight ?? 0;

    public float GetTextPreferredHeight() => text?.PreferredHeight ?? 0;

    public void SetTextAlign(int anchor)
    {
        // Accepts the nine anchor values 0 to 8 and ignores others, so the cast cannot yield an
        // undefined anchor.
        if (text is not { } t || anchor is < 0 or > 8) return;
        t.Alignment = (TextAnchor)anchor;
        t.SetVerticesDirty();
    }

    public int GetCharacterLimit() => inputField?.CharacterLimit ?? 0;

    public void SetOutlineColor(string? colour)
    {
        if (GetComponent<Outline>() is { } outline) outline.EffectColor = ZTGlobal.ConvertRGBAToColor(colour);
    }

    // ---------------- sprites from bundles ----------------

    /// <summary>A name alone is a sprite in "sprite/{name}.bundle"; "atlas:sprite" a sprite of "ui/{atlas}.bundle".</summary>
    public void SetUIImage(string? name)
    {
        // An empty name leaves the present picture in place; ClearImage is the way to remove it.
        if (string.IsNullOrEmpty(name)) return;
        int colon = name.IndexOf(':');
        if (colon < 0) SetSprite(name);
        else
        {
            // Tested before the hash is stored, so a call on an object without an image is not
            // remembered as done.
            if (image == null) return;
            int hash = ZTUIManager.GetStringHashCode(name.AsSpan());
            if (hash == m_lastSetNameHash) return;
            m_lastSetNameHash = hash;
            // Splits at the first colon: "icons:coin" asks for sprite "coin" from
            // "ui/icons.bundle".
            SetAtlasSprite(name[..colon], name[(colon + 1)..]);
        }
    }

    private void SetSprite(string name)
    {
        if (image is not { } img) return;
        int hash = ZTUIManager.GetStringHashCode(name.AsSpan());
        // A repeated request for the same name ends here, without touching the running load or the
        // shown sprite.
        if (hash == m_lastSetNameHash) return;
        m_lastSetNameHash = hash;
        // Forgets the atlas request, so that a later SetAtlasSprite is not taken for a repeat of a
        // sprite this one has replaced.
        m_atlasSpriteName = "";
        // The wanted sprite is already on show. A load still running for another name is detached,
        // or it would replace the picture when it arrives.
        if (img.Sprite?.Name == name)
        {
            m_loadingBundleName = "";
            DetachLoads();
            return;
        }
        string bundle = string.Format("sprite/{0}.bundle", name);
        m_loadingBundleName = bundle;
        // Detaches the older load before starting the new one, so a slow earlier bundle cannot
        // arrive last and win.
        DetachLoads();
        // A missing file is logged with the object's scene path; the load request below is still
        // made.
        if (!ZTArchiveManager.ExistsAssets(ZTArchiveManager.GetBundlePath(bundle)))
            ZTLogManager.Instance.LogError("{0} SetSprite, file not exist! FIle: {1}", ZTUIManager.GetScenePath(Transform), bundle);
        // The callback may already have run when the load call returns. Running then yields 0, so
        // no finished task id is stored.
        m_spriteTaskId = Running(ZTAssetsManager.Instance.LoadUIMultiAssets(bundle, m_onSpriteLoaded ??= OnSpriteLoaded, AssetType.UI));
    }

    public void SetAtlasSprite(string atlas, string sprite)
    {
        if (image is not { } img) return;
        // With a sprite on show, a request for the sprite name last asked for, or for the one
        // displayed, has nothing to do. Without a sprite the names are not compared, so the load
        // runs again after ClearImage.
        if (img.Sprite != null && (m_atlasSpriteName == sprite || img.Sprite.Name == sprite)) return;
        m_atlasSpriteName = sprite;
        string bundle = string.Format("ui/{0}.bundle", atlas);
        m_loadingBundleName = bundle;
        DetachLoads();
        // The existence check goes through the language-dependent path, while the load and the
        // reference count use the plain bundle name.
        if (!ZTArchiveManager.ExistsAssets(ZTArchiveManager.GetBundlePath(ZTUILanguage.Instance.GetMultipleBundlePath(bundle))))
            ZTLogManager.Instance.LogError("{0} SetAtlasSprite, file not exist! FIle: {1} Assets: {2}", ZTUIManager.GetScenePath(Transform), bundle, sprite);
        m_atlasSpriteTaskId = Running(ZTAssetsManager.Instance.LoadUIMultiAssets(bundle, m_onAtlasLoaded ??= OnAtlasLoaded, AssetType.UI));
    }

    /// <summary>The task id while the load still runs; a load served during the call has already delivered.</summary>
    private static uint Running(uint taskId) => ZTAssetsManager.Instance.IsLoading(taskId) ? taskId : 0;

    /// <summary>
    /// Takes the first sprite in the bundle, since a bundle under "sprite/" is addressed by its
    /// file and not by a sprite name. Null assets or a bundle without sprites leave the present
    /// picture.
    /// </summary>
    private void OnSpriteLoaded(Asset[]? assets, string fileName, AssetType assetType)
    {
        m_spriteTaskId = 0;
        var sprite = assets == null ? null : Sprites(assets).FirstOrDefault();
        if (sprite != null) UseSprite(sprite);
    }

    private void OnAtlasLoaded(Asset[]? assets, string fileName, AssetType assetType)
    {
        m_atlasSpriteTaskId = 0;
        // The match is exact and case-sensitive; if the atlas lacks the name, the present picture
        // and its reference stay.
        var sprite = assets == null ? null : Sprites(assets).FirstOrDefault(s => s.Name == m_atlasSpriteName);
        if (sprite != null) UseSprite(sprite);
    }

    /// <summary>
    /// Flattens loose sprites and atlas contents into one sequence, in bundle order. It runs
    /// lazily, so the callers' FirstOrDefault stops at the first hit.
    /// </summary>
    private static IEnumerable<SpriteAsset> Sprites(Asset[] assets)
    {
        foreach (var asset in assets)
        {
            if (asset is SpriteAsset sprite) yield return sprite;
            else if (asset is SpriteAtlas atlas)
            {
                foreach (var s in atlas.Sprites) yield return s;
            }
        }
    }

    private void UseSprite(SpriteAsset sprite)
    {
        // The object can be destroyed between request and delivery; leaving here keeps it from
        // taking a reference that OnDestroy would no longer return.
        if (IsDestroyed || image is not { } img) return;
        var assets = ZTAssetsManager.Instance;
        // Trades one reference for another, so the object holds at most one: going from bundle A
        // to B lowers A by one and raises B by one.
        if (m_bundleRefName.Length > 0) assets.DecBundleRefCount(m_bundleRefName);
        m_bundleRefName = m_loadingBundleName;
        m_loadingBundleName = "";
        assets.IncBundleRefCount(m_bundleRefName);
        img.Sprite = sprite.ForDrawing();
        // Comes after the sprite is assigned, because the native size is taken from it.
        ApplyNativeSize();
        img.SetMaterialDirty();
        img.SetVerticesDirty();
    }

    /// <summary>The object no longer hears of its running sprite loads; the loads themselves go on.</summary>
    private void DetachLoads()
    {
        if (m_spriteTaskId != 0) ZTAssetsManager.Instance.RemoveLoad(m_spriteTaskId, null, m_onSpriteLoaded);
        if (m_atlasSpriteTaskId != 0) ZTAssetsManager.Instance.RemoveLoad(m_atlasSpriteTaskId, null, m_onAtlasLoaded);
        m_spriteTaskId = 0;
        m_atlasSpriteTaskId = 0;
    }

    /// <summary>
    /// Gives back the running loads and the held reference. Emptying the name makes a second call
    /// harmless, which matters as both ClearImage and OnDestroy come here.
    /// </summary>
    private void ReleaseSprite()
    {
        DetachLoads();
        if (m_bundleRefName.Length > 0) ZTAssetsManager.Instance.DecBundleRefCount(m_bundleRefName);
        m_bundleRefName = "";
    }

    public void ClearImage()
    {
        if (image is not { } img) return;
        // Without this reset, setting the same name after clearing would be skipped as a repeat
        // and the image would stay empty.
        m_lastSetNameHash = 0;
        ReleaseSprite();
        img.Sprite = null;
    }

    public string GetSpriteName() => image?.Sprite?.Name ?? "";

    public void SetNativeSize(bool native)
    {
        // The wish is remembered because a sprite may arrive later; UseSprite applies it again for
        // each new one. Passing false stops that but does not restore an earlier size.
        m_useNativeSize = native;
        ApplyNativeSize();
        uiFrame?.SetUseNativeSize(native);
    }

    private void ApplyNativeSize()
    {
        if (!m_useNativeSize) return;
        // Sized only while there is a sprite or texture to take the size from.
        if (image is { Sprite: not null } img) img.SetNativeSize();
        if (rawImage is { Texture: not null } raw) raw.SetNativeSize();
    }

    public void SetUIFrame(string? name)
    {
        if (uiFrame is not { } frame || string.IsNullOrEmpty(name)) return;
        int colon = name.IndexOf(':');
        // A name without a colon is looked up in the atlas "ui"; "fx:spark" asks for "spark" in
        // "fx".
        if (colon < 0) frame.LoadSprites("ui", name);
        else frame.LoadSprites(name[..colon], name[(colon + 1)..]);
    }

    public void SetUIFrameTime(float[] times)
    {
        if (uiFrame is { } frame) frame.m_listSecPerFrame = times;
    }

    public void UnloadSprites() => uiFrame?.UnloadSprites();

    // ---------------- gray and colour ----------------

    public void SetImageGray(bool gray)
    {
        if (image is not { } img) return;
        var manager = ZTUIManager.Instance;
        // The gray material is shared, so identity with it tells whether the image is gray now; no
        // separate flag is kept.
        bool isGray = img.Material != null && ReferenceEquals(img.Material, manager.matImageGray);
        if (isGray == gray) return;
        if (gray) img.Material = manager.matImageGray;
        else img.Material = IsUnderMask() ? manager.matDefUI : null;
    }

    private bool IsUnderMask()
    {
        // Starts at the object itself, so a mask on the same object counts too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() != null || t.SceneObject.GetComponent<StencilMask>() != null) return true;
        }
        return false;
    }

    /// <summary>An "RRGGBBAA" colour on the image, raw image, text, dynamic text and pop text.</summary>
    public void SetColor(string? str)
    {
        var c = ZTGlobal.ConvertRGBAToColor(str);
        if (imageGraphic is { } img) img.Color = c;
        if (rawImage is { } raw) raw.Color = c;
        if (text is { } t) t.Color = c;
        if (dynamicText is { } dyn) dyn.Color = c;
        if (popText is { } pop) pop.color = c;
    }

    public void SetNativeColor(float r, float g, float b, float a)
    {
        if (imageGraphic is { } img) img.Color = new Color(r, g, b, a);
    }

    public void SetAlpha(float a)
    {
        // Replaces the alpha and keeps the other channels, where SetColor overwrites all of them.
        if (text is { } t) t.Color = t.Color with { A = a };
        if (imageGraphic is { } img) img.Color = img.Color with { A = a };
        if (rawImage is { } raw) raw.Color = raw.Color with { A = a };
    }

    /// <summary>
    /// The text's alpha answers first, then the image's; with neither the object reads as opaque.
    /// </summary>
    public float GetAlpha() => text?.Color.A ?? imageGraphic?.Color.A ?? 1f;

    public void SetImageEnable(bool enabled)
    {
        if (imageGraphic is { } img) img.Enabled = enabled;
        if (rawImage is { } raw) raw.Enabled = enabled;
    }

    public void SetDirty()
    {
        text?.SetVerticesDirty();
        imageGraphic?.SetVerticesDirty();
    }

    public void SetShaderFloat(string name, float value) => imageGraphic?.Material?.SetFloat(name, value);

    public void SetDynamicEffect(string? path)
    {
        if (!string.IsNullOrEmpty(path)) GetComponent<UIDynamicEffect>()?.SetEffect(path);
    }

    // ---------------- sliders and toggles ----------------

    public void SetSliderValue(float v)
    {
        if (slider != null) slider.Value = v;
    }

    public float GetSliderValue() => slider?.Value ?? 0;

    public void SetSliderMin(float v)
    {
        if (slider != null) slider.MinValue = v;
    }

    public float GetSliderMin() => slider?.MinValue ?? 0;

    public void SetSliderMax(float v)
    {
        if (slider != null) slider.MaxValue = v;
    }

    public float GetSliderMax() => slider?.MaxValue ?? 0;

    public bool IsSliderWholeNumber() => slider?.WholeNumbers ?? false;

    public bool GetToggleOn() => toggle?.IsOn ?? false;

    public bool GetToggleGroupAnyOn() => toggle?.Group?.AnyTogglesOn() ?? false;

    /// <summary>Sets the state quietly, then raises the value event, so the scripts hear it even when nothing changed.</summary>
    public void SetToggleOn(bool on)
    {
        if (toggle is not { } t) return;
        t.SetIsOnWithoutNotify(on);
        t.OnValueChanged.Invoke(on);
    }

    public void SetToggleOnWithoutNotify(bool on) => toggle?.SetIsOnWithoutNotify(on);

    public void NotifyValueChanged()
    {
        // Raises the event with the state the toggle already has, so listeners run without a
        // change.
        if (toggle is { } t) t.OnValueChanged.Invoke(t.IsOn);
    }

    public void SetToggleInteractable(bool interactable)
    {
        if (toggle != null) toggle.Interactable = interactable;
    }

    public void ResetOnLoopScroll()
    {
        // Acts on toggles that are on. The flag is cleared without an event while the object is
        // inactive, so a reused cell does not report a change to the scripts.
        if (toggle is not { IsOn: true } t) return;
        t.SceneObject.SetActive(false);
        t.SetIsOnWithoutNotify(false);
        t.SceneObject.SetActive(true);
    }

    // ---------------- lists and paged views ----------------

    public void SetListReposition(bool immediately)
    {
        if (list is not { } l) return;
        // Marks the list for its next layout; with immediately set, the layout also runs within
        // this call, for callers that read positions straight after.
        l.repositionNow = true;
        if (immediately) l.Reposition();
    }

    /// <summary>
    /// The new item gets its wrapper on the way out. Without a list, or when the list gives no
    /// item, the null passes through and null is returned.
    /// </summary>
    public ZTUIObject? AddListItem() => GetZTUIObject(list?.AddListItem()?.Transform);

    public ZTUIObject? AddListItemFront() => GetZTUIObject(list?.AddListItemFront()?.Transform);

    public ZTUIObject? TryAddListItem() => GetZTUIObject(list?.TryAddListItem()?.Transform);

    public void EndTryAddListItem() => list?.EndTryAddListItem();

    public void RemoveAllListItem() => list?.RemoveAll();

    public int GetListItemCount() => list?.GetItemCount() ?? 0;

    public ZTUIObject? GetListItemByIndex(int index) => GetZTUIObject(list?.GetItemByIndex(index)?.Transform);

    public void InitPage() => pageScrollRect?.InitListPage();

    public void ScrollPre() => pageScrollRect?.ScrollPre();

    public void ScrollNext() => pageScrollRect?.ScrollNext();

    // ---------------- animation and particles ----------------

    public void PlayAnimation(string? name, int priority)
    {
        if (anime is not { } clips) return;
        if (string.IsNullOrEmpty(name))
        {
            clips.Play();
            return;
        }
        // The state is touched only after Play accepted the name; an unknown clip leaves
        // everything as it was.
        if (!clips.Play(name) || clips[name] is not { } state) return;
        state.NormalizedTime = 0;
        state.Layer = priority;
        // Applies the first pose at once, so the old pose is not shown until the next update.
        clips.Sample();
    }

    public void StopAnimation(string? name, bool reset)
    {
        if (anime is not { } clips) return;
        if (string.IsNullOrEmpty(name))
        {
            clips.Stop();
            return;
        }
        // Rewinds and samples before stopping, so the element is left in the clip's first pose.
        // Without reset it keeps the pose it had, and with an empty name reset plays no part.
        if (reset && clips[name] is { } state)
        {
            state.Time = 0;
            clips.Sample();
        }
        clips.Stop(name);
    }

    public bool IsPlayingAnimation(string? name)
    {
        if (anime is not { IsActiveAndEnabled: true } clips) return false;
        return string.IsNullOrEmpty(name) ? clips.IsPlaying : clips.IsClipPlaying(name);
    }

    /// <summary>
    /// Searches the object and its children, inactive ones included, and asks the first clip player
    /// found. An unknown clip or a missing player gives 0.
    /// </summary>
    public float GetAnimationLength(string? name) =>
        string.IsNullOrEmpty(name) ? 0 : SceneObject.GetComponentInChildren<Zantor.Platform.Animation.ClipPlayer>(true)?.GetClip(name)?.Length ?? 0;

    public void PlayAnimator(string? name, int layer, float normalizedTime)
    {
        if (animator is not { IsActiveAndEnabled: true } a) return;
        // Undoes StopAnimator, which halts the animator by setting its speed to 0.
        a.Speed = 1;
        if (string.IsNullOrEmpty(name)) a.Play(0, layer, normalizedTime);
        else a.Play(name, layer, normalizedTime);
        m_animatorNormalizedTime = a.GetNormalizedTime(0);
    }

    public void StopAnimator()
    {
        if (animator is { } a) a.Speed = 0;
    }

    /// <summary>
    /// Finished means the time on layer 0 has reached 1. A time equal to the one saved by
    /// PlayAnimator still counts as playing: after a start at 1.0 the value is not below 1, yet the
    /// animator has not advanced.
    /// </summary>
    public bool IsPlayingAnimator() =>
        animator is { IsActiveAndEnabled: true } a && a.Speed != 0 &&
        (a.GetNormalizedTime(0) < 1 || a.GetNormalizedTime(0) == m_animatorNormalizedTime);

    // ---------------- tracing ----------------

    public void SetTraceWorldPos(float x, float y, float z)
    {
        // Ends the former trace first, while TracingActorID still names its registration. This
        // also clears the offset, so SetTraceOffset has to be called after a trace is started.
        SetTraceOff();
        IsTracing = true;
        TraceOffset = Vector2.Zero;
        ZTUIManager.Instance.AddTraceWorldPos(this, new Vector3(x, y, z));
    }

    public void SetTraceActor(uint characterId, int traceType, uint attackerId)
    {
        SetTraceOff();
        TraceOffset = Vector2.Zero;
        // Following a name registers the id itself, so the character need not exist yet; the
        // branch below needs it present to read its position.
        if (traceType == (int)ETraceType.FollowName)
        {
            TracingActorID = characterId;
            IsTracing = true;
            ZTUIManager.Instance.AddTraceCharacterID(this, characterId);
            return;
        }
        if (CharacterManager.Instance.FindCharacter(characterId) is not { } character) return;
        IsTracing = true;
        // The centre is taken once: the element stays where the character stood when the trace began.
        if (traceType == (int)ETraceType.CharacterPos) ZTUIManager.Instance.AddTraceWorldPos(this, character.GetCenterPos());
    }

    public void SetTraceOffset(float x, float y) => TraceOffset = new Vector2(x, y);

    public void SetTraceOff()
    {
        // The id is passed before it is cleared below, since the manager needs it to find the
        // entry. The HasInstance test lets OnDestroy come here after the manager is gone.
        if (IsTracing && ZTUIManager.HasInstance) ZTUIManager.Instance.RemoveTrace(this, TracingActorID);
        TracingActorID = 0;
        IsTracing = false;
        TraceOffset = Vector2.Zero;
    }

    public void SetTraceDropItem(uint id) { }

    // ---------------- geometry ----------------

    public float GetPosX() => rectTrans?.AnchoredPosition.X ?? 0;

    public float GetPosY() => rectTrans?.AnchoredPosition.Y ?? 0;

    public void SetPos(float x, float y)
    {
        if (rectTrans is { } r) r.AnchoredPosition = new Vector2(x, y);
    }

    public void AddPos(float dx, float dy)
    {
        if (rectTrans is { } r) r.AnchoredPosition += new Vector2(dx, dy);
    }

    public Vector3 GetScale() => Transform.LocalScale;

    public void SetRectFrameScale(float x, float y) => Transform.LocalScale = new Vector3(x, y, 1);

    public float GetWidth() => rectTrans?.SizeDelta.X ?? 0;

    public float GetHeight() => rectTrans?.SizeDelta.Y ?? 0;

    public void SetWidth(float w) => rectTrans?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);

    public void SetHeight(float h) => rectTrans?.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);

    public float GetRectWidth() => rectTrans?.Size.X ?? 0;

    public float GetRectHeight() => rectTrans?.Size.Y ?? 0;

    public void SetRotationZ(float degrees) => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = degrees };

    public float GetRotationZ()
    {
        // The remainder keeps the sign, so negative angles are lifted by a full turn: -90 becomes
        // 270, and 450 becomes 90.
        float z = Transform.LocalEulerAngles.Z % 360f;
        return z < 0 ? z + 360f : z;
    }

    private Vector2 ScreenPoint() => UIGeometry.WorldToScreenPoint(ZTUIManager.Instance.SceneCanvas?.WorldCamera, Transform.Position);

    public float GetScreenPosX() => ScreenPoint().X;

    public float GetScreenPosY() => ScreenPoint().Y;

    private Vector2 UICameraPos()
    {
        var p = ZTUIManager.Instance.GetUIPosByScreenPos(ScreenPoint());
        // The transform's position is the pivot; this shifts it to the rectangle's centre. A
        // rectangle with X -50 and width 100 adds 0, one with X 0 and width 100 adds 50.
        if (rectTrans is { } r) p += new Vector2(r.Rect.X + r.Rect.Width / 2, r.Rect.Y + r.Rect.Height / 2);
        return p;
    }

    public float GetUICameraPosX() => UICameraPos().X;

    public float GetUICameraPosY() => UICameraPos().Y;

    /// <summary>
    /// Projects with the UI camera and reports the pivot, whereas UICameraPos uses the scene
    /// canvas's camera and reports the centre.
    /// </summary>
    public Vector2 GetCanvasPos() =>
        ZTUIManager.Instance.GetUIPosByScreenPos(UIGeometry.WorldToScreenPoint(ZTCameraManager.Instance.uiCamera, Transform.Position));

    /// <summary>Clamped to half the design resolution less the margins, the lower bound tested first.</summary>
    public void SetCanvasPos(float x, float y, float left, float right, float top, float bottom)
    {
        if (rectTrans is not { } r) return;
        float hw = DesignResolution.X / 2, hh = DesignResolution.Y / 2;
        // With left 20 and right 30, x is held between 20 - 375 = -355 and 375 - 30 = 345; y is
        // held in the same way from bottom and top.
        x = x < left - hw ? left - hw : x > hw - right ? hw - right : x;
        y = y < bottom - hh ? bottom - hh : y > hh - top ? hh - top : y;
        r.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>
    /// The target is a local position with z 0, while SetPos writes the anchored position.
    /// </summary>
    public void MoveTo(float x, float y, float time) =>
        TweenSystem.Current.MoveLocal(Transform, new Vector3(x, y, 0), time);

    public void SetRebuildLayoutImmediate()
    {
        // Rebuilds at once, for callers that read sizes straight after; an object without a layout
        // group of its own is left alone.
        if (GetComponent<LayoutGroup>() != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rectTrans);
    }

    // ---------------- models, video and screenshots ----------------

    /// <summary>The five values of a radar chart on the object; values outside 0..1 are the chart's to refuse.</summary>
    public void SetRadarData(float p1, float p2, float p3, float p4, float p5) =>
        GetComponent<UIRadarChart>()?.SetRadarData(p1, p2, p3, p4, p5);

    public void SetActorModel(string model, string mainWeapon, string subWeapon) => actorModel?.SetActorModel(model, mainWeapon, subWeapon);

    public void ChangeWeapon(string mainWeapon) => actorModel?.SetWeaponModel(mainWeapon);

    public void SetRotateSpeed(float speed) => actorModel?.SetRotateSpeed(speed);

    public void StopVideo() => GetComponent<UIPlayVideo>()?.Stop();

    public void ScreenShot(bool includeUI) => screenShot?.ScreenShot(includeUI);

    public bool ScreenSaveToFile(string file) => screenShot?.SaveToFile(file) ?? false;

    public (bool Done, string Path) ScreenSaveToAlbum(string path)
    {
        if (screenShot is not { } shot) return (false, path);
        // SaveToAlbum may rewrite the path through the ref parameter, so the path is returned
        // along with the result.
        bool done = shot.SaveToAlbum(ref path);
        return (done, path);
    }
}
