using System.Collections;
using Overtake.Platform.Physics;

namespace Overtake.Platform.Core;

/// <summary>
/// A component with an Enabled flag and the engine callbacks. Override only what you need: the engine
/// calls a step or frame callback only on types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabledFlag = true;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal CallbackMask callbacks;
    internal int listedMask;

    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }

            enabledFlag = value;
            Engine.State.RefreshEnabled(this);
        }
    }

    internal bool IsActiveAndEnabledForRoutines => owner is { activeInHierarchy: true } && !IsDestroyed;

    public bool IsActiveAndEnabled => enabledFlag && owner is { activeInHierarchy: true } && awoken && !IsDestroyed;

    public Routine StartCoroutine(IEnumerator routine) => Engine.State.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null)
        {
            Engine.State.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => Engine.State.Routines.StopAll(this);

    /// <summary>Calls a method after a delay in scaled seconds.</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(InvokeLater(action, delay));

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Clears a singleton field that still points at this behaviour. Every instance field follows this rule
    /// from its OnDestroy, so a destroyed component never answers for a later scene (or a later test).
    /// </summary>
    protected void ForgetInstance<T>(ref T? field)
        where T : class
    {
        if (ReferenceEquals(field, this))
        {
            field = null;
        }
    }

    /// <summary>Delivered even while the behaviour is disabled.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Delivered even while the behaviour is disabled.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        started = false;
        startQueued = false;
        enabledCalled = false;
        listedMask = 0;
    }

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
