using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Lifecycle: <see cref="OnCreated"/> once when the
/// object is first active, <see cref="OnEnabled"/>/<see cref="OnDisabled"/> as it becomes active and
/// enabled or stops being so, <see cref="OnDestroyed"/> when destroyed (only if it was created).
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    private bool _enabled = true;
    private bool _destroyed;
    private CancellationTokenSource? _lifetime;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => Owner.Transform;

    public string Name
    {
        get => Owner.Name;
        set => Owner.Name = value;
    }

    public string Tag => Owner.Tag;

    public override bool IsDestroyed => _destroyed || (_owner?.IsDestroyed ?? false);

    internal bool IsDestroying { get; set; }

    /// <summary>True once <see cref="OnCreated"/> has run.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True between <see cref="OnEnabled"/> and <see cref="OnDisabled"/>.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (value && _owner is { ActiveInHierarchy: true })
                Activate();
            else if (!value)
                Deactivate();
        }
    }

    /// <summary>Cancelled when this component (or its object) is destroyed; made on first request.</summary>
    internal CancellationToken DestroyToken =>
        IsDestroyed ? Reactive.DestroySignal.Ended : (_lifetime ??= new CancellationTokenSource()).Token;

    public bool CompareTag(string tag) => Owner.Tag == tag;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => _owner is null ? GetType().Name : $"{_owner.Name} ({GetType().Name})";

    /// <summary>Called once, when the owner is first active in the hierarchy.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Called when the component or its object is destroyed, if it was created.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    internal void Bind(SceneObject owner)
    {
        if (_owner is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_owner.Name}'.");
        _owner = owner;
        WhenBound();
    }

    /// <summary>Sets the enabled flag without callbacks; used when building from a template.</summary>
    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal void Activate()
    {
        if (_destroyed || _owner is null || _owner.IsPrototype)
            return;
        if (!IsCreated)
        {
            IsCreated = true;
            OnCreated();
            if (_destroyed || !_owner.ActiveInHierarchy)
                return;
        }
        if (_enabled && !IsActiveAndEnabled)
        {
            IsActiveAndEnabled = true;
            if (_owner.UIWatched)
                UI.UIChangeTracker.Mark();
            WhenEnabled();
            OnEnabled();
        }
    }

    internal void Deactivate()
    {
        if (!IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = false;
        if (_owner is { UIWatched: true })
            UI.UIChangeTracker.Mark();
        OnDisabled();
        WhenDisabled();
    }

    internal void DestroyCallbacks()
    {
        if (_destroyed)
            return;
        Deactivate();
        if (IsCreated)
            OnDestroyed();
        _destroyed = true;
        WhenGone();
        Reactive.DestroySignal.Raise(ref _lifetime);
    }

    /// <summary>Destroys this component alone, now.</summary>
    internal void DestroyNow()
    {
        if (_destroyed)
            return;
        DestroyCallbacks();
        _owner?.RemoveComponent(this);
    }

    /// <summary>Engine hook run when the component joins its object, active or not.</summary>
    private protected virtual void WhenBound()
    {
    }

    /// <summary>Engine hook run once when the component is destroyed.</summary>
    private protected virtual void WhenGone()
    {
    }

    /// <summary>Engine hook run before <see cref="OnEnabled"/>: register with the loop.</summary>
    private protected virtual void WhenEnabled()
    {
    }

    /// <summary>Engine hook run after <see cref="OnDisabled"/>: leave the loop.</summary>
    private protected virtual void WhenDisabled()
    {
    }
}
