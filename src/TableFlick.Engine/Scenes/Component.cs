using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TableFlick.Engine.Physics;
using TableFlick.Engine.Tasks;

namespace TableFlick.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The frame loop calls the moments below in a fixed order
/// (see <see cref="FrameLoop"/>); a component overrides the ones it needs. Which per-frame moments
/// a type overrides is read from its methods once per type, so a native build keeps them.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    public SceneObject GameObject { get; internal set; } = null!;

    /// <summary>A disabled component gets no per-frame calls; its tasks keep running.</summary>
    public bool Enabled
    {
        get => isEnabled;
        set
        {
            if (value == isEnabled) return;
            isEnabled = value;
            Scene.LifecycleChanged();
        }
    }

    private bool isEnabled = true;

    internal bool created, started;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public Vector3 Position
    {
        get => GameObject.Position;
        set => GameObject.Position = value;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    /// <summary>Called once when the component comes to life (before its scene's first frame).</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Called once before the component's first per-frame step.</summary>
    protected internal virtual void OnSceneStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    /// <summary>A physics contact began with another body.</summary>
    protected internal virtual void OnContact(Contact contact) { }
    /// <summary>This object's body entered a trigger volume, or another body entered this one's.</summary>
    protected internal virtual void OnTrigger(Collider other) { }
    /// <summary>Every frame while the pointer, pressed on this object's collider, is held.</summary>
    protected internal virtual void OnPointerDrag() { }
    /// <summary>The frame the pointer pressed on this object's collider is released, wherever it is.</summary>
    protected internal virtual void OnPointerUp() { }
    /// <summary>The press on this object's collider was dropped without a release (let go while the window was away).</summary>
    protected internal virtual void OnPointerCancel() { }

    /// <summary>Starts a frame task owned by this component: it runs at once up to its first wait.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        var scene = GameObject.Scene ?? throw new InvalidOperationException("component is not in a scene");
        return scene.Tasks.Start(this, routine);
    }

    /// <summary>A copy for a template's clone; override to deep-copy mutable members.</summary>
    protected internal virtual Component CloneComponent()
    {
        var c = (Component)MemberwiseClone();
        c.created = c.started = false;
        c.GameObject = null!;
        return c;
    }
}
