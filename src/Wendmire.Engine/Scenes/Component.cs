namespace Wendmire.Engine;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal void Attach(GameObject owner) => gameObject = owner;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called once, right after the component is attached (and its object is active).</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Called when the component is enabled in an active object, or disabled/deactivated.</summary>
    internal virtual void SetLiveInternal(bool live) { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    internal virtual void OnDestroyedInternal() { }

    /// <summary>Copies this component's fields for <see cref="EngineObject.Instantiate(GameObject)"/>.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>
    /// Called on a field-by-field copy (an object cloned that no prefab built), before its Awake: the copy's
    /// references into the tree already point at the copies and its arrays and lists are its own; a component
    /// that keeps other state (dictionaries, sets, records it changes) makes its own here.
    /// </summary>
    protected internal virtual void OnCloned(Component source) { }

    internal void OnClonedSafe(Component source)
    {
        try
        {
            OnCloned(source);
        }
        catch (Exception e)
        {
            Log.Error("Engine", $"OnCloned of {GetType().Name} threw: {e}");
        }
    }

    /// <summary>Makes a field-by-field copy a fresh, unattached component of <paramref name="owner"/>.</summary>
    internal virtual void ResetForClone(GameObject owner)
    {
        AssignNewInstanceId();
        IsDestroyed = false;
        gameObject = owner;
    }
}
