using System.Collections;
using System.Runtime.CompilerServices;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls its hooks; see <see cref="Lifecycle"/> for when.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    private bool _enabled = true;

    // The error is built apart, so the getter stays small enough to be inlined where it is read every step.
    public SceneObject SceneObject => _owner ?? NotAttached();

    public Transform Transform => SceneObject.Transform;

    /// <summary>A component can be switched off on its own; its object stays active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _owner?.StructureChanged();

            // Not created yet means its object is being activated right now: activation will create it and
            // then enable it by this flag, so it never hears enabled before created.
            if (_owner is not null && _owner.ActiveInHierarchy && IsAlive && Created)
            {
                if (value)
                {
                    Runtime.Current.Lifecycle.EnableComponent(this);
                }
                else
                {
                    Runtime.Current.Lifecycle.DisableComponent(this);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    internal bool Created { get; set; }

    /// <summary>Enabled and on an object active in a scene: the engine delivers hooks.</summary>
    internal bool IsLive { get; set; }

    internal bool FirstFrameDone { get; set; }

    internal bool FirstFramePending { get; set; }

    /// <summary>The repeating hooks this component's type overrides, once looked up by the lifecycle.</summary>
    internal RepeatingHooks RepeatingHooks { get; set; } = RepeatingHooks.Unknown;

    /// <summary>This component's places in the lifecycle's hook lists while it is live.</summary>
    internal HookSlots Slots;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Tells the runtime the structure changed here, in a scene or not (see <see cref="SceneObject.WalkRoot"/>).</summary>
    internal void StructureChanged() => Runtime.StructureChanged(_owner?.UnderWalkRoot ?? false);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void SetEnabledDormant(bool enabled) => _enabled = enabled;

    internal void CallCreated() => OnCreated();

    internal void CallEnabled() => OnEnabled();

    internal void CallFirstFrame() => OnFirstFrame();

    internal void CallFrame() => OnFrame();

    internal void CallPhysicsStep() => OnPhysicsStep();

    internal void CallDisabled() => OnDisabled();

    internal void CallDestroyed() => OnDestroyed();

    internal void CallAppQuit() => OnAppQuit();

    internal void RaiseContactBegin(Contact contact)
    {
        if (IsLive)
        {
            OnContactBegin(contact);
        }
    }

    internal void RaiseContactPersist(Contact contact)
    {
        if (IsLive)
        {
            OnContactPersist(contact);
        }
    }

    internal void RaiseContactEnd(Contact contact)
    {
        if (IsLive)
        {
            OnContactEnd(contact);
        }
    }

    internal void RaiseTriggerBegin(Collider other)
    {
        if (IsLive)
        {
            OnTriggerBegin(other);
        }
    }

    internal void RaiseTriggerPersist(Collider other)
    {
        if (IsLive)
        {
            OnTriggerPersist(other);
        }
    }

    internal void RaiseTriggerEnd(Collider other)
    {
        if (IsLive)
        {
            OnTriggerEnd(other);
        }
    }

    /// <summary>Once, when the object is first active in the hierarchy.</summary>
    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the first frame hook.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    /// <summary>Every 0.02 s of game time, before the simulation step.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnContactBegin(Contact contact)
    {
    }

    protected virtual void OnContactPersist(Contact contact)
    {
    }

    protected virtual void OnContactEnd(Contact contact)
    {
    }

    protected virtual void OnTriggerBegin(Collider other)
    {
    }

    protected virtual void OnTriggerPersist(Collider other)
    {
    }

    protected virtual void OnTriggerEnd(Collider other)
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnAppQuit()
    {
    }
}
