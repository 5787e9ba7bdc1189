/*
 * Gives the choices for an effect instance explicit numbers, so reordering members is harmless but
 * renumbering one changes what an integer cast to its enum means.
 */
namespace Zantor.Client.World;

/// <summary>The placement kinds and bind, trace and facing choices of an effect instance.</summary>
public sealed partial class ZTEffect
{
    public enum EffectInstanceType
    {
        /// <summary>
        /// Zero is also what a field of this type holds before it is set, so an unset kind reads as
        /// this one.
        /// </summary>
        EffectInstanceType_Stand = 0,
        EffectInstanceType_Follow = 1,
        EffectInstanceType_SpaceLink = 2,
        EffectInstanceType_UIStand = 3,
    }

    public enum EffectInstanceBindType
    {
        BindType_Body = 0,
        BindType_HitPoint = 1,
    }

    public enum TraceType
    {
        TraceType_Line = 0,
    }

    public enum FollowDirectionType
    {
        FollowDirectionType_None = 0,
        FollowDirectionType_Always = 1,
        FollowDirectionType_OnlyInit = 2,
        FollowDirectionType_Tangent = 3,
    }
}
