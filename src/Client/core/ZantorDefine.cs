/*
 * Gathers constants and a few changeable settings that other client code reads. The constants are
 * fixed at compile time, while the static fields can be assigned while the program runs. The
 * static constructor hands ResetValues to ZTSingletons, so that a static reset undoes such
 * assignments.
 */
namespace Zantor.Client.Core;

/// <summary>Rendering layers, tags, shader names and tuning values the whole client shares.</summary>
public static class ZantorDefine
{
    public const int LayerUI = 5;
    public const int LayerPlayer = 6;
    public const int LayerMonster = 7;
    public const int LayerMain = 8;
    public const int LayerUIModel = 9;
    public const int LayerEffect = 11;
    public const int LayerHidden = 16;

    public const float TimeBase = 0.001f;
    public const float ParamBase = 0.0001f;

    public const string TagEffect = "Effect";

    public const int ParticleSystemDefaultRenderOrder = 2;
    public const int MeshDefaultRenderOrder = 0;

    public const string DiffuseShaderName = "Custom/Diffuse";
    public const string DiffuseTranparentShaderName = "Custom/Transparent-Diffuse";
    public const string SceneShaderAlphaSuffix = "_Alpha";
    public const string OutlinePassName = "Always";
    public const string UseGrayPropertyName = "_UseGray";

    public static float CycleAngle = 360f;
    public static float HalfCycleAngle = 180f;
    public static float Gravity = 9.8f;
    public static int UIRenderTextureWidth = 1024;
    public static int UIRenderTextureHeight = 1024;

    /// <summary>Scene shaders looked for in the shader bundle; none in this client.</summary>
    public static string[] SceneShaderNames = [];

    /// <summary>
    /// Runs on the first use of a static field, after the field initializers; reading a constant
    /// does not trigger it. Until then no field can have been changed, so nothing needs resetting.
    /// </summary>
    static ZantorDefine() => ZTSingletons.RegisterStaticReset(ResetValues);

    /// <summary>
    /// Repeats the field initializers by hand, so a changed default or a new mutable field must be
    /// entered here too.
    /// </summary>
    private static void ResetValues()
    {
        CycleAngle = 360f;
        HalfCycleAngle = 180f;
        Gravity = 9.8f;
        UIRenderTextureWidth = 1024;
        UIRenderTextureHeight = 1024;
        SceneShaderNames = [];
    }
}
