/*
 * Works out by reflection which engine calls a concrete behaviour type overrides and caches the
 * flags per type. The Behaviour constructor fetches them through For, so only a type's first
 * instance pays for the lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vinedash.Engine;

/// <summary>Which life-cycle calls a behaviour type overrides; the engine only dispatches those.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> _cache = new();

    public bool Update, LateUpdate, FixedUpdate, OnGUI, Triggers, TriggerStay, Pause, MouseUp, Quit;

    public static BehaviourCallbacks For(Type type) => _cache.GetOrAdd(type, Build);

    private static BehaviourCallbacks Build(Type type)
    {
        bool Overrides(string name, params Type[] args)
        {
            // Matching on parameter types keeps a subclass's own Update(float) from counting: the
            // lookup still finds Behaviour.Update() and the flag stays false.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            // An override inherited from an intermediate base class counts too, since
            // DeclaringType is then that class, not Behaviour.
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
        return new BehaviourCallbacks
        {
            Update = Overrides("Update"),
            LateUpdate = Overrides("LateUpdate"),
            FixedUpdate = Overrides("FixedUpdate"),
            OnGUI = Overrides("OnGUI"),
            Triggers = Overrides("OnTriggerEnter2D", typeof(Collider2D)) || Overrides("OnTriggerExit2D", typeof(Collider2D)) || Overrides("OnTriggerStay2D", typeof(Collider2D)),
            TriggerStay = Overrides("OnTriggerStay2D", typeof(Collider2D)),
            Pause = Overrides("OnApplicationPause", typeof(bool)),
            MouseUp = Overrides("OnMouseUpAsButton"),
            Quit = Overrides("OnApplicationQuit"),
        };
    }
}
