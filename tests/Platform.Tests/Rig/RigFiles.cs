using System.Text;
using Zantor.Platform.Rig;

namespace Zantor.Platform.Tests.Rig;

/// <summary>Rigs written as the content files are, read through the same reader the bundles use.</summary>
internal static class RigFiles
{
    /// <summary>
    /// "root" at the origin and "arm" one unit along it; slot 0 on the arm shows "hand". "swing" turns
    /// the root 0 to 90 degrees linearly over 1 s, holds 90 (stepped) to 2 s, then shows 180; it moves
    /// the arm out by 2 over the first second on the curve (0.5, 0, 0.5, 0), whose midpoint is at 1/8.
    /// "grow" stretches the root to 3 along x over 1 s; "fade" takes the slot's alpha to 0 over 1 s and
    /// swaps the attachment at 0.5 s.
    /// </summary>
    public const string Arm = """
    {
      "atlas": "parts",
      "bones": [
        { "name": "arm", "parent": "root", "x": 1 },
        { "name": "root" }
      ],
      "attachments": [
        { "name": "hand", "region": "red", "width": 1, "height": 0.5 },
        { "name": "fist", "region": "green", "width": 0.5, "height": 0.5 }
      ],
      "slots": [ { "name": "hand", "bone": "arm", "attachment": "hand" } ],
      "animations": [
        { "name": "swing", "bones": [
          { "bone": "root", "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90, "curve": "stepped" }, { "time": 2, "angle": 180 } ] },
          { "bone": "arm", "translate": [ { "time": 0, "x": 0, "y": 0, "curve": [0.5, 0, 0.5, 0] }, { "time": 1, "x": 2, "y": 0 } ] }
        ] },
        { "name": "grow", "bones": [ { "bone": "root", "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 3, "y": 1 } ] } ] },
        { "name": "fade", "slots": [
          { "slot": 0, "color": [ { "time": 0, "color": [1, 1, 1, 1] }, { "time": 1, "color": [1, 1, 1, 0] } ],
            "attachment": [ { "time": 0, "name": "hand" }, { "time": 0.5, "name": "fist" } ] }
        ] }
      ]
    }
    """;

    public static RigAsset Read(string json = Arm, string name = "arm") => RigReader.Read(name, Encoding.UTF8.GetBytes(json));
}
