/*
 * Sets up a 2D world in a headless engine and records what its nodes are told. The factory methods
 * go through Make and add colliders, bodies or listeners; nothing moves until Step runs frames.
 * Listeners attached with Listen write into the one Journal of the fixture, in the order the
 * notices arrive. Said then reads that journal and empties it, so a test sees only what happened
 * since its last call.
 */
using System.Numerics;
using Vorlek.Platform.World;

namespace Vorlek.Platform.Tests.World;

/// <summary>A headless engine with one world and short ways to put walls, bodies and triggers in it.</summary>
public sealed class WorldFixture
{
    public readonly HeadlessHost Host;
    public readonly World2D World;
    public readonly List<string> Journal = new();

    public WorldFixture(float width = 1920, float height = 1080)
    {
        Host = new HeadlessHost(screen: new Vector2(width, height));
        World = World2D.Create();
    }

    /// <summary>
    /// The position is set after the parent and through Position, not LocalPosition, so it is a
    /// place in the world even under a moved parent.
    /// </summary>
    public Node Make(string name, Vector2 at, Node? parent = null)
    {
        var n = new Node(name, parent ?? World.Node);
        n.Transform.Position = new Vector3(at, 0);
        return n;
    }

    /// <summary>
    /// It gets a collider but no Body2D, which is what keeps it static.
    /// </summary>
    public BoxCollider2D Wall(string name, Vector2 center, Vector2 size, float bounce = 1f)
    {
        var c = Make(name, center).Add<BoxCollider2D>();
        c.Size = size;
        c.Bounciness = bounce;
        return c;
    }

    /// <summary>Four walls of thickness 1 around the box from (0, 0) to <paramref name="size"/>.</summary>
    public void Room(Vector2 size, float bounce = 1f)
    {
        // The inner faces lie exactly on the box: the floor's centre at −0.5 with thickness 1 puts
        // its top at 0. Walls are 2 units longer than the side they close, so they overlap at the
        // corners and leave no gap there.
        Wall("floor", new Vector2(size.X / 2, -0.5f), new Vector2(size.X + 2, 1), bounce);
        Wall("ceiling", new Vector2(size.X / 2, size.Y + 0.5f), new Vector2(size.X + 2, 1), bounce);
        Wall("left", new Vector2(-0.5f, size.Y / 2), new Vector2(1, size.Y + 2), bounce);
        Wall("right", new Vector2(size.X + 0.5f, size.Y / 2), new Vector2(1, size.Y + 2), bounce);
    }

    /// <summary>
    /// Bounce goes to the collider, while velocity and mass go to the body on the same node.
    /// </summary>
    public Body2D Ball(string name, Vector2 at, Vector2 velocity, float radius = 0.5f, float bounce = 1f, float mass = 1f)
    {
        var n = Make(name, at);
        var c = n.Add<CircleCollider2D>();
        c.Radius = radius;
        c.Bounciness = bounce;
        var b = n.Add<Body2D>();
        b.Velocity = velocity;
        b.Mass = mass;
        return b;
    }

    public Body2D Crate(string name, Vector2 at, Vector2 velocity, Vector2 size, float bounce = 1f)
    {
        var n = Make(name, at);
        var c = n.Add<BoxCollider2D>();
        c.Size = size;
        c.Bounciness = bounce;
        var b = n.Add<Body2D>();
        b.Velocity = velocity;
        return b;
    }

    /// <summary>
    /// Replaces the listener's own list with the shared one, so notices of several nodes keep their
    /// common order. Pass an id to tell apart nodes of the same name.
    /// </summary>
    public Listener Listen(Node n, string? id = null)
    {
        var l = n.Add<Listener>();
        l.Id = id ?? n.Name;
        l.Journal = Journal;
        return l;
    }

    /// <summary>
    /// Reading clears the journal, so a second call straight after gives an empty string.
    /// </summary>
    public string Said() { var s = string.Join(" ", Journal); Journal.Clear(); return s; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The engine wants its next frame at once (a host that draws only on change keeps drawing).</summary>
    public bool Animating => Host.Engine.NextFrameDue() == Due.Now;

    /// <summary>
    /// Drops Z; works for any component, as it reads the transform of its node.
    /// </summary>
    public Vector2 At(Component c) { var p = c.Transform.Position; return new Vector2(p.X, p.Y); }
}

/// <summary>Writes every notice it hears as "id:kind:other".</summary>
public sealed class Listener : Behaviour, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D,
    ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D, ITap2D
{
    public List<string> Journal = new();
    public string Id = "?";
    /// <summary>
    /// Stay notices repeat for as long as a contact lasts and would swamp the journal, so they are
    /// written only when this is false.
    /// </summary>
    public bool QuietStays = true;
    /// <summary>
    /// Set on entering only; stays and exits leave the first contact readable.
    /// </summary>
    public Collision2D? LastCollision;
    public Tap2D? LastTap;
    /// <summary>
    /// Runs after the notice is written, so whatever the callback sets off comes later in the
    /// journal.
    /// </summary>
    public Action<Collider2D>? OnEnter;

    public void OnTriggerEnter2D(Collider2D other) { Journal.Add($"{Id}:enter:{other.Name}"); OnEnter?.Invoke(other); }
    public void OnTriggerStay2D(Collider2D other) { if (!QuietStays) Journal.Add($"{Id}:stay:{other.Name}"); }
    public void OnTriggerExit2D(Collider2D other) => Journal.Add($"{Id}:exit:{other.Name}");
    public void OnCollisionEnter2D(Collision2D c) { LastCollision = c; Journal.Add($"{Id}:hit:{c.Other.Name}"); }
    public void OnCollisionStay2D(Collision2D c) { if (!QuietStays) Journal.Add($"{Id}:touch:{c.Other.Name}"); }
    public void OnCollisionExit2D(Collision2D c) => Journal.Add($"{Id}:apart:{c.Other.Name}");
    public void OnTap2D(Tap2D tap) { LastTap = tap; Journal.Add($"{Id}:tap"); }
}
