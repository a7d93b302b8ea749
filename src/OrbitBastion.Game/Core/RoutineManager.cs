using System.Collections;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Core;

/// <summary>Runs routines for plain objects (senders, clients, end-of-battle waits) on a persistent object.</summary>
public sealed class RoutineManager : Component
{
    public const string ObjectName = "RoutineManager";

    public static RoutineManager Create(GameEngine engine)
    {
        SceneObject created = engine.CreateObject(ObjectName);
        created.MakePersistent();
        return created.AddComponent<RoutineManager>();
    }

    /// <summary>Starts <paramref name="routine"/> on behalf of an object that is not a scene component.</summary>
    public Routine StartRoutineForPlainObject(IEnumerator routine) => StartRoutine(routine);
}
