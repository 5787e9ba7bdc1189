using System.Collections;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;
using SceneWorld = Zantor.Platform.Scene.World;

namespace Zantor.Client.Resources;

/// <summary>
/// Runs the loaders' routines over several frames. They live on a hidden object that survives
/// scene changes, so a scene change never cuts a load short; the object is made again in a new world.
/// </summary>
internal static class ZTRoutineHost
{
    private sealed class Host : Behaviour { }

    private static Host? s_host;

    public static Routine Start(IEnumerator body)
    {
        Host? host = s_host;
        if (host == null || host.IsDestroyed || host.World != SceneWorld.Current)
        {
            var obj = new SceneObject("ZTAssetsRoutines");
            obj.SurviveSceneChange();
            s_host = host = obj.AddComponent<Host>();
        }
        return SceneWorld.Current.Routines.Start(host, body);
    }

    /// <summary>
    /// Runs a routine so that an error escaping one of its steps ends it through
    /// <paramref name="onFailure"/>: the runner would only log the error and drop the routine,
    /// and whoever waits for its result would wait for ever.
    /// </summary>
    public static Routine Start(IEnumerator body, Action<Exception> onFailure) => Start(Guarded(body, onFailure));

    private static IEnumerator Guarded(IEnumerator body, Action<Exception> onFailure)
    {
        while (true)
        {
            try
            {
                if (!body.MoveNext())
                    yield break;
            }
            catch (Exception ex)
            {
                onFailure(ex);
                yield break;
            }
            yield return body.Current;
        }
    }
}
