using System.Collections;
using DigHaul.Platform.Physics;

namespace DigHaul.Platform;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. See <see cref="Engine"/> for the
/// order in which the callbacks run.
/// </summary>
/// <remarks>
/// Lifecycle, as the game relies on it:
/// <list type="bullet">
/// <item>Awake runs once, when the object is first active in a loaded scene (or right after a
/// template or copy is built); every object of a scene wakes before any start step runs.</item>
/// <item>OnEnable runs right after Awake when the component is enabled, and at every later
/// enabling while the object is active; OnDisable at every disabling, deactivation and destroy.
/// A component that calls its own enabling code from Awake therefore runs it twice.</item>
/// <item>Start runs once, on the first frame after waking, whether or not the component is
/// enabled, before its first frame step.</item>
/// <item>Update, LateUpdate and FixedUpdate run only for enabled components of active objects.</item>
/// <item>Enabling an enabled component does nothing.</item>
/// <item>Collision, trigger and joint callbacks reach every component of an active object,
/// enabled or not, so a disabled component can react by enabling itself.</item>
/// </list>
/// Every callback runs inside the engine's guard: an exception is logged with the object,
/// component and callback name, and the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awakened;
    internal bool EnableDelivered;
    internal bool Started;
    internal bool StartQueued;
    internal Engine? Owner;

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (Owner is null || !Awakened || Destroyed)
                return;
            if (value && GameObject.ActiveInHierarchy)
                Owner.DeliverEnable(this);
            else if (!value)
                Owner.DeliverDisable(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnJointBreak(float breakForce) { }

    private Engine Engine => Owner ?? Engine.Current;

    /// <summary>
    /// Calls this component's parameterless method <paramref name="methodName"/> (public or private)
    /// after <paramref name="seconds"/> of game time. Any number of calls of one name may be pending;
    /// they run even while the component is disabled, and are dropped when it is destroyed.
    /// </summary>
    public void Invoke(string methodName, float seconds) => Engine.Scheduler.Invoke(this, methodName, seconds);

    /// <summary>Cancels every pending delayed call of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call on this component.</summary>
    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);

    /// <summary>True while a delayed call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);

    /// <summary>
    /// Runs <paramref name="routine"/> across frames: its first step runs now, then it resumes after
    /// each frame's steps. It may yield null (next frame), <see cref="WaitForSeconds"/> (game time),
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, another <see cref="Routine"/>
    /// or a nested enumerator. It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine);

    public void StopCoroutine(Routine routine) => routine.Stop();

    public void StopAllCoroutines() => Engine.Scheduler.StopRoutines(this);

    internal override void DestroyInternal()
    {
        base.DestroyInternal();
        Owner?.Scheduler.Forget(this);
    }
}
