using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vorlek.Platform.World;

/// <summary>
/// A 2D world: the root node of its colliders, bodies, sprites, texts and cameras (everything below it joins
/// it). Its coordinates are the engine's world coordinates, so it belongs on a root node or under plain nodes,
/// not under an interface rectangle. It steps in fixed steps of <see cref="FixedStep"/> frame time, in the
/// engine's input phase (before the per-frame steps), so behaviours see the notices of a step in the same frame.
/// </summary>
/// <remarks>
/// One step: gravity and drag change the velocities; kinematic bodies move; each dynamic body, in the order
/// bodies joined, moves along its velocity and stops at the first solid collider on its path (a cast of its
/// shape, so no speed carries it through a wall), bounces (the velocity's part along the normal turns by the
/// pair's bounciness) and goes on with the rest of the step, up to four times; dynamic bodies that then overlap
/// or touch are pushed apart by their masses and exchange momentum; the positions are written back; then the
/// notices go out: exits, then enters and stays. A trigger also counts a body that passed right through it
/// within one step. Everything runs in a fixed order, so equal input gives equal results.
/// </remarks>
public sealed class World2D : Behaviour
{
    /// <summary>Seconds of frame time per step.</summary>
    public float FixedStep { get; set; } = 1f / 60f;
    /// <summary>More steps than this in one frame are dropped (a long stall is not a long fall).</summary>
    public int MaxStepsPerFrame { get; set; } = 8;
    /// <summary>World units per second squared, for every dynamic body (times its gravity scale).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Solid shapes this close count as touching (contact notices, resting contacts).</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>A tap on the world through one of its views, with the collider hit (or none).</summary>
    public event Action<Tap2D>? Tapped;

    /// <summary>Steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    readonly List<Collider2D> _colliders = new();
    readonly List<Body2D> _bodies = new();
    internal readonly List<Camera2D> _cameras = new();
    int _nextId;
    bool _linksDirty = true;
    double _accumulator;
    internal bool _moved;

    public IReadOnlyList<Collider2D> Colliders => _colliders;
    public IReadOnlyList<Body2D> Bodies => _bodies;

    /// <summary>The first enabled camera of the world.</summary>
    public Camera2D? Camera
    {
        get { foreach (var c in _cameras) if (c.IsActiveAndEnabled) return c; return null; }
    }

    /// <summary>Something in the world moved during its last step (a body, or a collider moved by code).</summary>
    public bool MovedLastStep => _moved;

    /// <summary>A world on a new root node of the active scene.</summary>
    public static World2D Create(string name = "World")
    {
        var node = new Node(name, ui: false);
        return node.Add<World2D>();
    }

    // ---- joining and leaving ----

    static World2D? Find(Component c)
    {
        var w = c.Node.GetInParent<World2D>();
        if (w == null) c.Node.Engine.Log.Warn($"{c}: no World2D above it, so it takes no part in a world");
        return w;
    }

    internal static void Join(Collider2D c)
    {
        var w = Find(c);
        if (w == null || c._world == w) return;
        c._world = w;
        c._id = ++w._nextId;
        c._hasLast = false;
        w._colliders.Add(c);
        w._linksDirty = true;
    }

    internal static void Join(Body2D b)
    {
        var w = Find(b);
        if (w == null || b._world == w) return;
        b._world = w;
        w._bodies.Add(b);
        w._linksDirty = true;
    }

    internal static void Join(Camera2D c)
    {
        var w = Find(c);
        if (w == null || c._world == w) return;
        c._world = w;
        w._cameras.Add(c);
    }

    internal void Leave(Collider2D c) { _colliders.Remove(c); c._world = null; c._body = null; _linksDirty = true; }
    internal void Leave(Body2D b) { _bodies.Remove(b); b._world = null; _linksDirty = true; }
    internal void Leave(Camera2D c) { _cameras.Remove(c); c._world = null; }

    protected internal override void OnEnabled()
    {
        if (Node.GetInParent<Ui.Canvas>() != null || Node.Rect != null)
            Engine.Current.Log.Warn($"{this}: a world under an interface rectangle takes the interface's coordinates");
        World2DSystem.Of(Engine.Current).Add(this);
    }

    protected internal override void OnDisabled() => World2DSystem.Of(Engine.Current).Remove(this);

    protected internal override void OnCopied(Component source)
    {
        // A copy starts empty; its nodes join it as they are enabled.
        _colliders.Clear(); _bodies.Clear(); _cameras.Clear();
        _accumulator = 0; StepCount = 0; _nextId = 0; _moved = false; _linksDirty = true;
        _entries = new Entry[64]; _entryCount = 0;
        _pairs.Clear(); _bodyPairs.Clear(); _impacts.Clear(); _notices.Clear();
        _triggers.Clear(); _prevTriggers.Clear(); _contacts.Clear(); _prevContacts.Clear();
        _triggerKeys.Clear(); _prevTriggerKeys.Clear(); _contactKeys.Clear(); _prevContactKeys.Clear();
    }

    void Relink()
    {
        if (!_linksDirty) return;
        _linksDirty = false;
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i]._order = i; _bodies[i]._solid = null; }
        foreach (var c in _colliders)
        {
            var b = c.Node.Get<Body2D>();
            c._body = b != null && b._world == this && b.IsActiveAndEnabled ? b : null;
            if (c._body != null && !c.IsTrigger && c._body._solid == null) c._body._solid = c;
        }
    }

    // ---- time ----

    internal void Advance(float dt)
    {
        if (FixedStep <= 0) return;
        _accumulator += dt;
        int n = 0;
        // Steps are due from half a step on, so a frame time that wobbles around the step still gives one step
        // a frame; the accumulator keeps the long-run time exact.
        while (_accumulator >= FixedStep * 0.5 && n < MaxStepsPerFrame)
        {
            Step();
            _accumulator -= FixedStep;
            n++;
        }
        if (n == MaxStepsPerFrame && _accumulator > FixedStep) _accumulator = 0;
    }

    /// <summary>Runs one step of <see cref="FixedStep"/> seconds now.</summary>
    public void Step()
    {
        StepCount++;
        Relink();
        float dt = FixedStep;
        Prepare(dt);
        BroadPhase(dt);
        MoveDynamicBodies(dt);
        SeparateBodies();
        WriteBack();
        FindNotices();
        Dispatch();
    }

    // ---- the step ----

    void Prepare(float dt)
    {
        _moved = false;
        foreach (var b in _bodies)
        {
            if (!b.IsActiveAndEnabled) continue;
            b._startPosition = b.Transform.Position;
            if (b.IsDynamic)
            {
                var v = b.Velocity + Gravity * (b.GravityScale * dt);
                if (b.Drag > 0) v /= 1f + b.Drag * dt;
                b.Velocity = v;
            }
        }
        foreach (var c in _colliders)
        {
            c._start = c._shape = c.Measure();
            if (c._hasLast && c._lastCenter != c._start.Center) _moved = true;
        }
        // Kinematic bodies go first: the others meet them where they are at the end of the step.
        foreach (var c in _colliders)
            if (c._body is { IsKinematic: true } k && k.IsActiveAndEnabled)
                c._shape = c._shape with { Center = c._start.Center + k.Velocity * dt };
    }

    struct Entry { public float MinX, MaxX, MinY, MaxY; public Collider2D C; }
    struct Pair { public Collider2D A, B; public ulong Key; }

    Entry[] _entries = new Entry[64];
    int _entryCount;
    readonly List<Pair> _pairs = new();
    readonly List<Pair> _bodyPairs = new();

    void BroadPhase(float dt)
    {
        // Keep last step's order and add newcomers at the end: the insertion sort below then does little work.
        int n = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            var c = _entries[i].C;
            if (c._world == this && c._broadSeen != StepCount) { c._broadSeen = StepCount; _entries[n++].C = c; }
        }
        foreach (var c in _colliders)
        {
            if (c._broadSeen == StepCount) continue;
            c._broadSeen = StepCount;
            if (n == _entries.Length) Array.Resize(ref _entries, n * 2);
            _entries[n++] = new Entry { C = c };
        }
        for (int i = n; i < _entryCount; i++) _entries[i].C = null!;
        _entryCount = n;

        float pad = ContactOffset;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref _entries[i];
            var c = e.C;
            Vector2 min = Vector2.Min(c._start.Min, c._shape.Min), max = Vector2.Max(c._start.Max, c._shape.Max);
            float grow = pad;
            if (c._body is { IsDynamic: true } b && b.IsActiveAndEnabled) grow += b.Velocity.Length() * dt;
            e.MinX = min.X - grow; e.MaxX = max.X + grow; e.MinY = min.Y - grow; e.MaxY = max.Y + grow;
        }
        for (int i = 1; i < n; i++)
        {
            var e = _entries[i];
            int j = i - 1;
            while (j >= 0 && _entries[j].MinX > e.MinX) { _entries[j + 1] = _entries[j]; j--; }
            _entries[j + 1] = e;
        }

        _pairs.Clear();
        _bodyPairs.Clear();
        foreach (var b in _bodies) b._near.Clear();
        for (int i = 0; i < n; i++)
        {
            ref var a = ref _entries[i];
            if (Gone(a.C)) continue;
            for (int j = i + 1; j < n && _entries[j].MinX <= a.MaxX; j++)
            {
                ref var b = ref _entries[j];
                if (b.MinY > a.MaxY || b.MaxY < a.MinY || Gone(b.C)) continue;
                Consider(a.C, b.C);
            }
        }
    }

    void Consider(Collider2D x, Collider2D y)
    {
        if (x._body != null && x._body == y._body) return;
        var (a, b) = x._id < y._id ? (x, y) : (y, x);
        var pair = new Pair { A = a, B = b, Key = ((ulong)(uint)a._id << 32) | (uint)b._id };
        if (a.IsTrigger || b.IsTrigger) { _pairs.Add(pair); return; }
        bool da = IsSolver(a, dynamic: true), db = IsSolver(b, dynamic: true);
        if (!da && !db) return;
        // A body's extra solid colliders take no part: its first one is its shape.
        if ((a._body != null && a._body._solid != a) || (b._body != null && b._body._solid != b)) return;
        _pairs.Add(pair);
        if (da && db) _bodyPairs.Add(pair);
        else if (da) a._body!._near.Add(b);
        else b._body!._near.Add(a);
    }

    static bool IsSolver(Collider2D c, bool dynamic) =>
        c._body is { } b && b.IsActiveAndEnabled && b._solid == c && b.IsDynamic == dynamic;

    /// <summary>Left the world, or destroyed during this frame: it takes part in nothing more.</summary>
    internal static bool Gone(Collider2D c)
    {
        if (c._world == null || !c.IsActiveAndEnabled || c._pendingDestroy) return true;
        for (var n = c.Node; n != null; n = n._parent) if (n._pendingDestroy || n.IsDestroyed) return true;
        return false;
    }

    readonly struct Impact(Vector2 normal, Vector2 relative)
    {
        public readonly Vector2 Normal = normal, Relative = relative;   // normal from B towards A, velocity A − B
    }

    readonly Dictionary<ulong, Impact> _impacts = new();

    float Skin => ContactOffset * 0.1f;

    static float PairBounce(Collider2D a, Collider2D b) => Math.Clamp(MathF.Max(a.Bounciness, b.Bounciness), 0f, 1f);

    static Vector2 VelocityOf(Collider2D c) => c._body is { } b && b.IsActiveAndEnabled ? b.Velocity : Vector2.Zero;

    static ulong KeyOf(Collider2D x, Collider2D y)
    {
        var (a, b) = x._id < y._id ? (x, y) : (y, x);
        return ((ulong)(uint)a._id << 32) | (uint)b._id;
    }

    void NoteImpact(Collider2D mover, Collider2D other, Vector2 normalTowardsMover, Vector2 relative)
    {
        ulong key = KeyOf(mover, other);
        if (_impacts.ContainsKey(key)) return;
        // Stored as the pair's A sees it.
        bool moverIsA = mover._id < other._id;
        _impacts[key] = moverIsA ? new Impact(normalTowardsMover, relative) : new Impact(-normalTowardsMover, -relative);
    }

    void MoveDynamicBodies(float dt)
    {
        _impacts.Clear();
        float skin = Skin;
        foreach (var b in _bodies)
        {
            if (!b.IsActiveAndEnabled || !b.IsDynamic) continue;
            var s = b._solid;
            if (s == null || Gone(s)) { b._displacement = b.Velocity * dt; continue; }
            var shape = s._shape;
            var v = b.Velocity;

            // Out of anything it was pushed into (by another body, or by code moving a wall onto it).
            foreach (var o in b._near)
            {
                float d = Shape2D.Distance(shape, o._shape, out var n);
                if (d >= 0) continue;
                shape = shape with { Center = shape.Center + n * (-d + skin) };
                var rel = v - VelocityOf(o);
                float vn = Vector2.Dot(rel, n);
                if (vn < 0) v -= (1 + PairBounce(s, o)) * vn * n;
                NoteImpact(s, o, n, rel);
            }

            float remaining = 1f;
            for (int iter = 0; iter < 4 && remaining > 1e-6f; iter++)
            {
                var delta = v * (dt * remaining);
                float len = delta.Length();
                if (len < 1e-9f) break;
                float best = 2f;
                Vector2 bestNormal = default;
                Collider2D? hit = null;
                foreach (var o in b._near)
                {
                    var (half, radius) = Geometry2D.Sum(shape, o._shape);
                    if (!Geometry2D.Sweep(shape.Center - o._shape.Center, delta, half, radius, out float t, out var n)) continue;
                    if (t <= 0f && Vector2.Dot(delta, n) >= 0f) continue; // touching and moving away or along
                    if (t < best) { best = t; bestNormal = n; hit = o; }
                }
                if (hit == null) { shape = shape with { Center = shape.Center + delta }; break; }
                float back = MathF.Max(0f, best - skin / len);
                shape = shape with { Center = shape.Center + delta * back };
                var relative = v - VelocityOf(hit);
                float normalSpeed = Vector2.Dot(relative, bestNormal);
                if (normalSpeed < 0) v -= (1 + PairBounce(s, hit)) * normalSpeed * bestNormal;
                NoteImpact(s, hit, bestNormal, relative);
                remaining *= 1f - best;
            }
            b.Velocity = v;
            b._displacement = shape.Center - s._start.Center;
            s._shape = shape;
        }
    }

    void SeparateBodies()
    {
        float skin = Skin;
        foreach (var p in _bodyPairs)
        {
            Body2D ba = p.A._body!, bb = p.B._body!;
            var sa = p.A._shape; var sb = p.B._shape;
            float d = Shape2D.Distance(sa, sb, out var n);
            if (d > ContactOffset) continue;
            float ia = ba.InverseMass, ib = bb.InverseMass, sum = ia + ib;
            if (sum <= 0) continue;
            var rel = ba.Velocity - bb.Velocity;
            float vn = Vector2.Dot(rel, n);
            if (vn < 0)
            {
                float j = -(1 + PairBounce(p.A, p.B)) * vn / sum;
                ba.Velocity += n * (j * ia);
                bb.Velocity -= n * (j * ib);
                _impacts.TryAdd(p.Key, new Impact(n, rel));
            }
            if (d < 0)
            {
                float push = -d + skin;
                p.A._shape = sa with { Center = sa.Center + n * (push * ia / sum) };
                p.B._shape = sb with { Center = sb.Center - n * (push * ib / sum) };
                ba._displacement = p.A._shape.Center - p.A._start.Center;
                bb._displacement = p.B._shape.Center - p.B._start.Center;
                _impacts.TryAdd(p.Key, new Impact(n, rel));
                Push(ba); Push(bb);
            }
        }
        // A push must not leave a body inside a wall: walls win over other bodies.
        foreach (var b in _pushed)
        {
            var s = b._solid!;
            var shape = s._shape;
            foreach (var o in b._near)
            {
                float d = Shape2D.Distance(shape, o._shape, out var n);
                if (d < 0) shape = shape with { Center = shape.Center + n * (-d + skin) };
            }
            s._shape = shape;
            b._displacement = shape.Center - s._start.Center;
        }
        _pushed.Clear();
    }

    readonly List<Body2D> _pushed = new();

    void Push(Body2D b)
    {
        if (b._pushedAt == StepCount) return;
        b._pushedAt = StepCount;
        _pushed.Add(b);
    }

    void WriteBack()
    {
        float dt = FixedStep;
        foreach (var b in _bodies)
        {
            if (!b.IsActiveAndEnabled) continue;
            var d = b.IsKinematic ? b.Velocity * dt : b._displacement;
            b._displacement = d;
            if (d == Vector2.Zero) continue;
            _moved = true;
            var p = b._startPosition;
            b.Transform.Position = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
        }
        foreach (var c in _colliders)
        {
            if (c._body is { } b && b.IsActiveAndEnabled && b._solid != c)
                c._shape = c._start with { Center = c._start.Center + b._displacement };
            c._lastCenter = c._shape.Center;
            c._hasLast = true;
        }
    }

    // ---- notices ----

    enum Kind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    struct Notice { public Kind Kind; public Collider2D A, B; public Vector2 Normal, Relative; }

    readonly List<Pair> _triggers = new(), _prevTriggers = new(), _contacts = new(), _prevContacts = new();
    readonly HashSet<ulong> _triggerKeys = new(), _prevTriggerKeys = new(), _contactKeys = new(), _prevContactKeys = new();
    readonly List<Notice> _notices = new();

    void FindNotices()
    {
        _triggers.Clear(); _triggerKeys.Clear(); _contacts.Clear(); _contactKeys.Clear();
        _notices.Clear();
        foreach (var p in _pairs)
        {
            if (p.A.IsTrigger || p.B.IsTrigger)
            {
                if (TriggerOverlaps(p.A, p.B)) { _triggers.Add(p); _triggerKeys.Add(p.Key); }
            }
            else if (_impacts.ContainsKey(p.Key) || Shape2D.Distance(p.A._shape, p.B._shape, out _) <= ContactOffset)
            {
                _contacts.Add(p); _contactKeys.Add(p.Key);
            }
        }
        foreach (var p in _prevTriggers)
            if (!_triggerKeys.Contains(p.Key)) _notices.Add(new Notice { Kind = Kind.TriggerExit, A = p.A, B = p.B });
        foreach (var p in _prevContacts)
            if (!_contactKeys.Contains(p.Key)) _notices.Add(new Notice { Kind = Kind.CollisionExit, A = p.A, B = p.B });
        foreach (var p in _triggers)
            _notices.Add(new Notice { Kind = _prevTriggerKeys.Contains(p.Key) ? Kind.TriggerStay : Kind.TriggerEnter, A = p.A, B = p.B });
        foreach (var p in _contacts)
        {
            bool stay = _prevContactKeys.Contains(p.Key);
            var note = new Notice { Kind = stay ? Kind.CollisionStay : Kind.CollisionEnter, A = p.A, B = p.B };
            if (_impacts.TryGetValue(p.Key, out var im)) { note.Normal = im.Normal; note.Relative = stay ? default : im.Relative; }
            else
            {
                Shape2D.Distance(p.A._shape, p.B._shape, out note.Normal);
                if (!stay) note.Relative = VelocityOf(p.A) - VelocityOf(p.B);
            }
            _notices.Add(note);
        }
        Swap(_triggers, _prevTriggers, _triggerKeys, _prevTriggerKeys);
        Swap(_contacts, _prevContacts, _contactKeys, _prevContactKeys);
    }

    static void Swap(List<Pair> now, List<Pair> prev, HashSet<ulong> nowKeys, HashSet<ulong> prevKeys)
    {
        prev.Clear(); prev.AddRange(now);
        prevKeys.Clear(); prevKeys.UnionWith(nowKeys);
    }

    static bool TriggerOverlaps(Collider2D a, Collider2D b)
    {
        float now = Shape2D.Distance(a._shape, b._shape, out _);
        if (now <= 0f) return true;
        var moveA = a._shape.Center - a._start.Center;
        var moveB = b._shape.Center - b._start.Center;
        if (moveA == moveB) return false;
        // A fast body may cross a trigger between two steps: that counts as one step inside it.
        if (Shape2D.Distance(a._start, b._start, out _) <= 0f) return false;
        var (half, radius) = Geometry2D.Sum(a._start, b._start);
        return Geometry2D.Sweep(a._start.Center - b._start.Center, moveA - moveB, half, radius, out _, out _);
    }

    void Dispatch()
    {
        var log = Engine.Current.Log;
        foreach (var note in _notices)
        {
            bool exit = note.Kind is Kind.TriggerExit or Kind.CollisionExit;
            // The one that left hears nothing; for enters and stays both must still be here.
            bool aGone = Gone(note.A), bGone = Gone(note.B);
            if (!exit && (aGone || bGone)) continue;
            if (!aGone) Tell(log, note, note.A, note.B, note.Normal, note.Relative);
            if (!bGone) Tell(log, note, note.B, note.A, -note.Normal, -note.Relative);
        }
        _notices.Clear();
    }

    static void Tell(Log log, in Notice note, Collider2D self, Collider2D other, Vector2 normal, Vector2 relative)
    {
        var comps = self.Node._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (note.Kind)
                {
                    case Kind.TriggerEnter when b is ITriggerEnter2D h: h.OnTriggerEnter2D(other); break;
                    case Kind.TriggerStay when b is ITriggerStay2D h: h.OnTriggerStay2D(other); break;
                    case Kind.TriggerExit when b is ITriggerExit2D h: h.OnTriggerExit2D(other); break;
                    case Kind.CollisionEnter when b is ICollisionEnter2D h: h.OnCollisionEnter2D(new Collision2D(self, other, normal, relative)); break;
                    case Kind.CollisionStay when b is ICollisionStay2D h: h.OnCollisionStay2D(new Collision2D(self, other, normal, default)); break;
                    case Kind.CollisionExit when b is ICollisionExit2D h: h.OnCollisionExit2D(new Collision2D(self, other, normal, default)); break;
                }
            }
            catch (Exception e) { log.Exception(e, $"{note.Kind} notice of {b}"); }
            if (Gone(self) && !(note.Kind is Kind.TriggerExit or Kind.CollisionExit)) return;
        }
    }

    // ---- queries and taps ----

    /// <summary>The topmost collider containing a world point (the one whose node was drawn last), or null.</summary>
    public Collider2D? ColliderAt(Vector2 worldPoint)
    {
        Collider2D? best = null;
        long bestRank = long.MinValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Gone(c) || !c.OverlapPoint(worldPoint)) continue;
            long rank = DrawRank(c.Node);
            if (rank >= bestRank) { bestRank = rank; best = c; }   // ties: the one that joined last
        }
        return best;
    }

    static long DrawRank(Node n)
    {
        long rank = -1;
        foreach (var comp in n._components)
            if (comp is WorldGraphic g && g._drawnAt > rank) rank = g._drawnAt;
        return rank;
    }

    /// <summary>Every collider containing a world point, in the order they joined.</summary>
    public List<Collider2D> CollidersAt(Vector2 worldPoint, List<Collider2D>? results = null)
    {
        results ??= new List<Collider2D>();
        results.Clear();
        foreach (var c in _colliders) if (!Gone(c) && c.OverlapPoint(worldPoint)) results.Add(c);
        return results;
    }

    /// <summary>Taps the world at a point: the topmost collider's node hears it, then <see cref="Tapped"/>.</summary>
    public void Tap(Vector2 worldPoint, Vector2 screenPoint = default)
    {
        var hit = ColliderAt(worldPoint);
        var tap = new Tap2D(hit, worldPoint, screenPoint);
        var log = Engine.Current.Log;
        if (hit != null)
        {
            var comps = hit.Node._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || b is not ITap2D h) continue;
                try { h.OnTap2D(tap); }
                catch (Exception e) { log.Exception(e, $"tap of {b}"); }
            }
        }
        try { Tapped?.Invoke(tap); }
        catch (Exception e) { log.Exception(e, $"tap listener of {this}"); }
    }
}

/// <summary>The worlds of one engine, stepped in its input phase; frames keep coming while something in them moves.</summary>
public sealed class World2DSystem
{
    static readonly ConditionalWeakTable<Engine, World2DSystem> Systems = new();

    public static World2DSystem Of(Engine engine) => Systems.GetValue(engine, static e => new World2DSystem(e));

    readonly Engine _engine;
    readonly List<World2D> _worlds = new();
    World2D[] _snapshot = Array.Empty<World2D>();
    bool _changed;
    internal readonly List<WorldView> _views = new();

    World2DSystem(Engine engine)
    {
        _engine = engine;
        engine.InputPhase += Advance;
        engine.AnimatesWhile(IsAnimating);
    }

    public IReadOnlyList<World2D> Worlds => _worlds;

    internal void Add(World2D w) { if (!_worlds.Contains(w)) { _worlds.Add(w); _changed = true; } }
    internal void Remove(World2D w) { if (_worlds.Remove(w)) _changed = true; }

    void Advance()
    {
        if (_changed) { _snapshot = _worlds.ToArray(); _changed = false; }
        float dt = _engine.Clock.Delta;
        foreach (var w in _snapshot)
        {
            if (!w.IsActiveAndEnabled) continue;
            try { w.Advance(dt); }
            catch (Exception e) { _engine.Log.Exception(e, $"step of {w}"); }
        }
    }

    /// <summary>A world moved something in its last step, or a view drew something different from the frame before.</summary>
    public bool IsAnimating()
    {
        foreach (var w in _worlds) if (w.IsActiveAndEnabled && w._moved) return true;
        foreach (var v in _views) if (v.IsActiveAndEnabled && v.ChangedLastDraw) return true;
        return false;
    }
}
