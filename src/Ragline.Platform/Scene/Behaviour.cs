using Ragline.Platform.Physics;
using System.Reflection;

namespace Ragline.Platform;

/// <summary>
/// A component with per-frame and per-step hooks, routines and delayed calls.
/// dt arguments are the scaled frame time (Update, LateUpdate) or the physics step (FixedUpdate).
/// </summary>
public abstract class Behaviour : Component
{
    internal bool started;
    internal readonly List<Routine> routines = new(2);

    // which per-frame hooks this type overrides: the frame loop skips the empty ones (a match has over a
    // thousand behaviours, most with one hook or none, and three empty calls each cost more than our game code)
    internal const byte HookUpdate = 1, HookFixedUpdate = 2, HookLateUpdate = 4;
    internal readonly byte hooks;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> HookCache = new();

    protected Behaviour() => hooks = HookCache.GetOrAdd(GetType(), static t => (byte)(
        (Overrides(t, nameof(Update)) ? HookUpdate : 0) |
        (Overrides(t, nameof(FixedUpdate)) ? HookFixedUpdate : 0) |
        (Overrides(t, nameof(LateUpdate)) ? HookLateUpdate : 0)));

    static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, null, new[] { typeof(float) }, null)?.DeclaringType != typeof(Behaviour);

    public Clock Clock => Scene.Clock;
    public GameRandom Random => Scene.Random;

    /// <summary>Before the first Update of this behaviour, in the frame after it became active.</summary>
    protected virtual void Start() { }
    protected virtual void Update(float dt) { }
    /// <summary>Every physics step, before the world steps.</summary>
    protected virtual void FixedUpdate(float dt) { }
    /// <summary>After every Update of the frame.</summary>
    protected virtual void LateUpdate(float dt) { }
    /// <summary>First physics step in which this node's body touches another body.</summary>
    protected virtual void OnCollisionEnter(in Collision collision) { }
    /// <summary>Every later step while the touch goes on.</summary>
    protected virtual void OnCollisionStay(in Collision collision) { }

    internal void RunStart() => Start();
    internal void RunUpdate(float dt) => Update(dt);
    internal void RunFixedUpdate(float dt) => FixedUpdate(dt);
    internal void RunLateUpdate(float dt) => LateUpdate(dt);
    internal void RunCollisionEnter(in Collision c) => OnCollisionEnter(c);
    internal void RunCollisionStay(in Collision c) => OnCollisionStay(c);

    /// <summary>Starts a routine: it runs to its first wait at once, inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps)
    {
        var r = new Routine(this, steps);
        routines.Add(r);
        Scene.Routines.Start(r);
        return r;
    }

    /// <summary>Stops a routine if it still runs; null is allowed (an empty handle field).</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Scene.DelayedCalls.Add(this, action, null, delay);

    /// <summary>Calls the named parameterless method of this behaviour after a game-time delay.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null) { Log.Warn($"Invoke: {GetType().Name} has no method {methodName}"); return; }
        Scene.DelayedCalls.Add(this, () => m.Invoke(this, null), methodName, delay);
    }

    public void CancelInvoke(string methodName) => Scene.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => Scene.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => Scene.DelayedCalls.IsPending(this, methodName);

    internal void RemoveRoutine(Routine r) => routines.Remove(r);
}
