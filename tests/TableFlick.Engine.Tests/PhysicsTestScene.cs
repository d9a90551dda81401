/*
 * Sets up one-scene physics tests: Start loads a scene from a build callback, in which Disc and
 * Box place bodies at a shared depth. Each of these carries a Probe, which physics calls on
 * contacts and triggers and which keeps them in order for the test to read afterwards.
 */
using System.Numerics;

namespace TableFlick.EngineTests;

/// <summary>Builds small physics scenes on the headless host.</summary>
internal static class PhysicsTestScene
{
    public const float Z = -0.5f;

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    public static HeadlessHost Start(Action<Scene> build)
    {
        var host = new HeadlessHost();
        Scenes.Register("PhysTest", build);
        host.Load("PhysTest");
        return host;
    }

    public static SceneObject Disc(Scene s, string name, string tag, Vector2 at, float radius = 0.5f, float mass = 1f)
    {
        var o = s.Create(name, tag, new Vector3(at, Z));
        o.AddComponent(new CircleCollider(radius));
        o.AddComponent(new RigidBody { Mass = mass });
        o.AddComponent(new Probe());
        return o;
    }

    /// <summary>
    /// Adds no RigidBody, so Body() has nothing to return for a box.
    /// </summary>
    public static SceneObject Box(Scene s, string name, string tag, Vector2 at, Vector2 size, bool trigger = false)
    {
        var o = s.Create(name, tag, new Vector3(at, Z));
        o.AddComponent(new BoxCollider(size) { IsTrigger = trigger });
        o.AddComponent(new Probe());
        return o;
    }

    /// <summary>
    /// The ! only quiets the compiler: a missing component comes back as null and fails at its
    /// first use.
    /// </summary>
    public static RigidBody Body(this SceneObject o) => o.GetComponent<RigidBody>()!;
    public static Probe Probe(this SceneObject o) => o.GetComponent<Probe>()!;
    public static Vector2 XY(this SceneObject o) => new(o.Position.X, o.Position.Y);
}

/// <summary>Records what physics tells its object.</summary>
internal sealed class Probe : Component
{
    public readonly record struct Touch(string tag, Vector3 point, Vector3 normal, float speed, Vector3 self, Vector3 other);

    public readonly List<Touch> contacts = new();
    public readonly List<string> triggers = new();
    public Action<Contact>? onContact;

    protected internal override void OnContact(Contact contact)
    {
        // Keeps only the first contact point, and both positions as values, so later movement does
        // not alter the record.
        contacts.Add(new Touch(contact.OtherTag, contact.Points[0], contact.Normal, contact.RelativeSpeed,
            GameObject.Position, contact.Other.Position));
        // Runs after the touch is stored, so a handler already finds it in the list.
        onContact?.Invoke(contact);
    }

    protected internal override void OnTrigger(Collider other) => triggers.Add(other.Tag);
}
