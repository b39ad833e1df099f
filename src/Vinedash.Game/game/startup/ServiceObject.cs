using Vinedash.Engine;

namespace Game;

/// <summary>
/// The persistent objects the start-up jobs make for the game's services. Each service exists once: a start-up that
/// runs again (<see cref="Lodestar.Bootstrap.Reboot"/>) replaces the object an earlier one made instead of adding a
/// second copy beside it (two ads managers, two reminder schedules on every pause).
/// </summary>
public static class ServiceObject
{
    /// <summary>Destroys any kept object named <paramref name="name"/>, then makes a new one kept across scene loads.</summary>
    public static GameObject Create(string name)
    {
        var host = EngineHost.Current;
        if (host != null)
        {
            var previous = new List<GameObject>();
            foreach (var go in host.Objects)
                if (go.IsPersistent && go.Transform.Parent == null && go.Name == name && !go.IsDestroyed) previous.Add(go);
            foreach (var go in previous) SceneObject.DestroyImmediate(go);
        }
        var created = new GameObject(name);
        SceneObject.DontDestroyOnLoad(created);
        return created;
    }
}
