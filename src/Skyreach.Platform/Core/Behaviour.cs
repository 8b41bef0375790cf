using System.Collections;
using Skyreach.Platform.Physics;

namespace Skyreach.Platform.Core;

/// <summary>
/// A component with an enabled flag and the frame callbacks. Only the callbacks a type overrides are ever
/// called, so an empty one costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledValue = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal BehaviourHooks hooks = null!;
    internal readonly int[] slots = [-1, -1, -1, -1, -1];

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (destroyed) return;
            if (gameObject.activeInHierarchy) engine.OnBehaviourEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledValue && !destroyed && gameObject.activeInHierarchy;

    /// <summary>Has Start run again before the next update once the behaviour is enabled (a pooled copy reused).</summary>
    internal void Restart() => started = false;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnAnimatorMove() { }
    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>The immediate-mode diagnostic pass, drawn over the scene by the host.</summary>
    public virtual void OnOverlay(IOverlay overlay) { }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => engine.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) engine.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => engine.Routines.Stop(this, routine);

    public void StopAllCoroutines() => engine.Routines.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after delay seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => engine.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        engine.Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => engine.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => engine.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => engine.Invokes.IsPending(this, methodName);
}
