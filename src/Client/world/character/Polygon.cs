using System.Numerics;
using Zantor.Platform.Scene;

namespace Zantor.Client.World;

// The hit shape a monster's model carries: its data only. The tests on it are not built yet.
public sealed class Polygon : Behaviour
{
    public float range;
    public float offsetY;
    public Vector2[] points = [];
    public uint owner;
}
