/*
 * Ties a component to the GameObject that holds it and forwards name, tag and component lookups
 * there. It keeps no copy of that data, so components on one object share a name and tag, and a
 * change through one shows in the others. Lookups start from the holding object, not from this
 * component, so they can return this component itself.
 */
namespace Vantrelle.Engine.Core;

/// <summary>Something attached to a GameObject.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null while constructors run, so a subclass constructor must not use transform, tag or the
    /// lookups: they dereference this field unchecked and would throw.
    /// </summary>
    internal GameObject _gameObject = null!;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject._transform;

    public override string name
    {
        // Falls back to the type's name while no object is set, so log messages can still name the
        // component.
        get => _gameObject?.name ?? GetType().Name;
        // Renames the whole GameObject; without one the value is dropped silently.
        set { if (_gameObject != null) _gameObject.name = value; }
    }

    public string tag
    {
        get => _gameObject.tag;
        set => _gameObject.tag = value;
    }

    public bool CompareTag(string tagName) => _gameObject.CompareTag(tagName);
    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => _gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => _gameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class =>
        _gameObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInParent<T>() where T : class => _gameObject.GetComponentsInParent<T>();
}
