/*
 * Keeps the registered cameras, renderers, lights and colliders of one engine and serves two
 * callers from them. On each draw phase Draw picks the main camera, caps the lights, collects
 * meshes and world canvases as draws, sorts them, and compares a fingerprint of the result with
 * the last one to decide whether a redraw is needed. For the pointer, the interface calls
 * RaycastCanvases, which casts a ray through the same camera, lets the nearest collider block it,
 * and walks each canvas it crosses. Frame and the scratch lists are reused, so their contents last
 * only until the next call clears them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.World3D;

/// <summary>
/// The 3D world of one engine: its cameras, renderers, lights and colliders, installed the first time one of
/// them is enabled. In the draw phase it fills <see cref="Frame"/> (what the main camera sees, world canvases
/// included); the interface asks it which element of a world canvas lies under the pointer, behind the
/// screen canvases and in front of the nearest collider. Nothing here needs a window.
/// </summary>
public sealed class WorldSystem
{
    /// <summary>
    /// Weak keys: an entry does not keep its engine alive, even though the world it holds points
    /// back at that engine.
    /// </summary>
    static readonly ConditionalWeakTable<Engine, WorldSystem> Systems = new();

    /// <summary>The world of an engine, installed on first use.</summary>
    public static WorldSystem Of(Engine engine) => Systems.GetValue(engine, static e => new WorldSystem(e));

    /// <summary>The world of an engine if something installed it.</summary>
    public static WorldSystem? Find(Engine engine) => Systems.TryGetValue(engine, out var w) ? w : null;

    readonly Engine _engine;
    readonly UiSystem _ui;
    readonly List<Camera3D> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Light3D> _lights = new();
    readonly List<Collider3D> _colliders = new();
    long _cameraSeq;
    /// <summary>
    /// Fingerprint of the last frame drawn; 0 is reserved for "no camera", which is why Signature
    /// turns a computed 0 into 1.
    /// </summary>
    ulong _lastSignature;

    /// <summary>
    /// Private, so a world comes only from Of, and the hooks below are attached once for each
    /// world.
    /// </summary>
    WorldSystem(Engine engine)
    {
        _engine = engine;
        _ui = UiSystem.Of(engine);
        _ui.WorldRaycast = RaycastCanvases;
        engine.DrawPhase += Draw;
        // A changed 3D picture is not in the draw list: ask for the frame to be drawn, and for the next one.
        engine.AnimatesWhile(() => IsAnimating);
    }

    public Engine Engine => _engine;

    /// <summary>What the world draws this frame (filled in the draw phase).</summary>
    public RenderList3D Frame { get; } = new();

    /// <summary>The world's picture changed in the last frame (something moved, faded, morphed or came in or out
    /// of view): a host that skips unchanged frames must draw this one.</summary>
    public bool IsAnimating { get; private set; }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light3D> Lights => _lights;
    public IReadOnlyList<Collider3D> Colliders => _colliders;

    /// <summary>The enabled camera with the highest depth (the first enabled among equals).</summary>
    public Camera3D? MainCamera
    {
        get
        {
            // Example: depths 0, 1, 1 with sequence numbers 1, 2, 3 give the second camera. The
            // sequence is handed out on Add, so a camera that is removed and added again loses its
            // ties to those that stayed.
            Camera3D? best = null;
            foreach (var c in _cameras)
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c._enableSeq < best._enableSeq)) best = c;
            return best;
        }
    }

    /// <summary>
    /// Adding twice changes nothing: the Contains test keeps a camera from being listed twice or
    /// getting a later sequence number.
    /// </summary>
    internal void Add(Camera3D c) { if (!_cameras.Contains(c)) { c._enableSeq = ++_cameraSeq; _cameras.Add(c); } }
    internal void Remove(Camera3D c) => _cameras.Remove(c);
    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light3D l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light3D l) => _lights.Remove(l);
    internal void Add(Collider3D c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Remove(Collider3D c) => _colliders.Remove(c);

    // ---- ray casts ----

    public bool Raycast(Ray ray, out RaycastHit3D hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool any = false;
        // The limit shrinks to each hit found, so later colliders are tested only up to the
        // nearest so far. With hits at 7, 4 and 5, best goes 7, then 4, and the 5 is refused. At
        // equal distance the later collider wins, because the test is <=.
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Raycast(ray, best, out var h) && h.Distance <= best)
            {
                hit = h;
                best = h.Distance;
                any = true;
            }
        }
        return any;
    }

    /// <summary>
    /// At most one hit per collider, nearest first; unlike Raycast, each collider is tested against
    /// the full maxDistance because a near hit must not hide the farther ones.
    /// </summary>
    public List<RaycastHit3D> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var list = new List<RaycastHit3D>();
        foreach (var c in _colliders)
            if (c.IsActiveAndEnabled && c.Raycast(ray, maxDistance, out var h)) list.Add(h);
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return list;
    }

    // ---- world canvases under the pointer ----

    readonly List<(float Distance, Canvas Canvas)> _canvasHits = new();

    /// <summary>
    /// Returns the topmost graphic of the nearest canvas that has one under the pointer. With a
    /// list given, it goes on through the farther canvases and appends every graphic hit; without
    /// one it stops at the first.
    /// </summary>
    Graphic? RaycastCanvases(Vector2 screen, List<Graphic>? all)
    {
        var cam = MainCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        float blocked = Raycast(ray, out var wall) ? wall.Distance : float.PositiveInfinity;
        _canvasHits.Clear();
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A canvas whose matrix has no inverse, such as one scaled to zero on an axis, has no
            // plane to hit and is skipped.
            if (!c.WorldSpace || !c.IsActiveAndEnabled || !Matrix4x4.Invert(c.Node.Transform.WorldMatrix, out var inv)) continue;
            var o = Vector3.Transform(ray.Origin, inv);
            // The direction is deliberately not normalised after the transform, so t measures the
            // same length along the world ray and can be compared with the collider's distance.
            // Example: a canvas at z = 0 with scale 0.5 and a ray from z = 4 pointing to -z give
            // o.Z = 8, d.Z = -2 and t = 4.
            var d = Vector3.TransformNormal(ray.Direction, inv);
            // A ray parallel to the canvas plane never crosses it, and the division below would
            // blow up.
            if (MathF.Abs(d.Z) < 1e-9f) continue;
            float t = -o.Z / d.Z;
            if (t < 0 || t > blocked) continue;
            _canvasHits.Add((t, c));
        }
        _canvasHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Graphic? first = null;
        foreach (var (t, c) in _canvasHits)
        {
            var p = ray.GetPoint(t);
            Graphic? best = null;
            int start = all?.Count ?? 0;
            HitNode(c.Node, p, true, top: true, ref best, all);
            // HitNode appends in drawing order, bottom first. Only the part this canvas added is
            // reversed, so the list reads topmost first within a canvas and nearest canvas first
            // overall.
            all?.Reverse(start, all.Count - start);
            first ??= best;
            if (first != null && all == null) break;
        }
        return first;
    }

    /// <summary>
    /// Walks depth first, parent before children, and overwrites best at each hit, so the last one,
    /// drawn on top, remains. blocks is passed by value: a group affects its own subtree and not
    /// its siblings.
    /// </summary>
    static void HitNode(Node n, Vector3 p, bool blocks, bool top, ref Graphic? best, List<Graphic>? all)
    {
        if (!n._activeSelf) return;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // A nested canvas that sorts itself is left out of its parent's walk. top exempts
                // the canvas the walk began at, which would otherwise end it at once.
                case Canvas cv when !top && cv.OwnSortOrder && cv.IsActiveAndEnabled:
                    return;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    blocks = g.IgnoresOuterGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    if (!Contains(m.Rect!, p)) return;
                    break;
            }
        }
        // Runs after the whole component scan, so a group or mask counts wherever it stands in the
        // list. Children are visited even when blocks is false, since a deeper group that ignores
        // outer groups can switch it back on.
        if (blocks)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.Rect is { } r && Contains(r, p))
                {
                    best = g;
                    all?.Add(g);
                }
        var children = n._children;
        for (int i = 0; i < children.Count; i++) HitNode(children[i], p, blocks, false, ref best, all);
    }

    /// <summary>
    /// Tests in the rectangle's own space, so rotation and scale need no special case; edges count
    /// as inside and local Z is ignored.
    /// </summary>
    static bool Contains(UiRect r, Vector3 world)
    {
        if (!Matrix4x4.Invert(r.WorldMatrix, out var inv)) return false;
        var l = Vector3.Transform(world, inv);
        var lr = r.LocalRect;
        return l.X >= lr.XMin && l.X <= lr.XMax && l.Y >= lr.YMin && l.Y <= lr.YMax;
    }

    // ---- the frame ----

    readonly List<Light3D> _lightPick = new();

    void Draw()
    {
        var f = Frame;
        f.Clear();
        var cam = MainCamera;
        if (cam == null)
        {
            // Losing the camera is itself a change: one more frame is requested, then the zero
            // signature keeps things quiet until a camera returns.
            IsAnimating = _lastSignature != 0;
            _lastSignature = 0;
            if (IsAnimating) _engine.RequestRedraw();
            return;
        }
        var screen = _engine.ScreenSize;
        f.HasCamera = true;
        f.Camera = cam;
        f.View = cam.ViewMatrix;
        f.Projection = cam.ProjectionMatrix(screen.Y > 0 ? screen.X / screen.Y : 1f);
        var eye = cam.Transform.Position;
        f.CameraPosition = eye;
        f.Background = cam.Background;
        f.ClearsBackground = cam.ClearsBackground;
        f.Ambient = cam.Ambient;

        PickLights(f);

        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || r.Material is not { } mat) continue;
            var mesh = r.MeshToDraw;
            if (mesh == null || mesh.TriangleCount == 0) continue;
            var world = r.Transform.WorldMatrix;
            var centre = Vector3.Transform(mesh.Bounds.Center, world);
            var draw = new MeshDraw { Mesh = mesh, Material = mat, World = world, Distance = Vector3.Distance(centre, eye), Canvas = -1 };
            (mat.DrawsBlended ? f.Blended : f.Opaque).Add(draw);
        }

        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.WorldSpace || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            // Read before NextCanvas, so it is the slot that call hands out; Signature uses it to
            // index Canvases, while -1 marks a mesh draw.
            int index = f.CanvasCount;
            var cd = f.NextCanvas();
            cd.Canvas = c;
            cd.World = c.Node.Transform.WorldMatrix;
            _ui.DrawInPlane(c, cd.Quads);
            f.Blended.Add(new MeshDraw { World = cd.World, Distance = Vector3.Distance(cd.World.Translation, eye), Canvas = index });
        }

        // Opaque near to far (hidden pixels are not shaded), blended far to near; stable, no allocation.
        SortBy(f.Opaque, nearFirst: true);
        // Sorting must come before the fingerprint, which depends on order: blended draws that
        // swap places change the picture.
        SortBy(f.Blended, nearFirst: false);

        ulong sig = Signature(f);
        // Stays true for each frame that differs from the one before and drops on the first
        // repeat, so movement is followed by one settled frame.
        IsAnimating = sig != _lastSignature;
        _lastSignature = sig;
        if (IsAnimating) _engine.RequestRedraw();
    }

    /// <summary>
    /// Lights that add nothing are dropped first so they cannot take a slot. Only when more than
    /// MaxLights remain are they sorted by intensity and the weakest cut; otherwise they keep the
    /// order they were added in.
    /// </summary>
    void PickLights(RenderList3D f)
    {
        _lightPick.Clear();
        foreach (var l in _lights)
            if (l.IsActiveAndEnabled && l.Intensity > 0 && (l.Color.R > 0 || l.Color.G > 0 || l.Color.B > 0)) _lightPick.Add(l);
        if (_lightPick.Count > RenderList3D.MaxLights)
        {
            _lightPick.Sort(static (a, b) => b.Intensity.CompareTo(a.Intensity));
            _lightPick.RemoveRange(RenderList3D.MaxLights, _lightPick.Count - RenderList3D.MaxLights);
        }
        foreach (var l in _lightPick)
        {
            // Full cone angle in degrees to half angle in radians: 50 gives 25 degrees, so
            // CosOuter is about 0.906, and CosInner, at 20 degrees, about 0.940. The clamp keeps
            // the half angle below 90 degrees and the cosine above zero.
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f;
            f.Lights.Add(new LightDraw
            {
                Type = l.Type,
                Position = l.Transform.Position,
                Direction = l.Transform.Forward,
                Color = l.Color,
                Intensity = l.Intensity,
                Range = MathF.Max(l.Range, 1e-3f),
                CosOuter = MathF.Cos(half),
                CosInner = MathF.Cos(half * 0.8f),
            });
        }
    }

    /// <summary>
    /// Insertion sort; the strict comparisons leave equal distances in the order they were added.
    /// Its cost grows with the square of the list's length in the worst case.
    /// </summary>
    static void SortBy(List<MeshDraw> list, bool nearFirst)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && (nearFirst ? list[j].Distance > x.Distance : list[j].Distance < x.Distance)) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    // A cheap fingerprint of everything the picture depends on; equal prints mean an equal picture.
    static ulong Signature(RenderList3D f)
    {
        var h = new Fingerprint();
        h.Add(f.View); h.Add(f.Projection); h.Add(f.Background); h.Add(f.Ambient);
        foreach (var l in f.Lights) { h.Add(l.Position); h.Add(l.Direction); h.Add(l.Color); h.Add(l.Intensity); h.Add(l.Range); h.Add(l.CosOuter); }
        foreach (var d in f.Opaque) Add(ref h, d);
        foreach (var d in f.Blended)
        {
            // Canvas draws carry no mesh or material, so they must branch off before Add reads
            // those.
            if (d.Canvas < 0) { Add(ref h, d); continue; }
            var cd = f.Canvases[d.Canvas];
            h.Add(cd.World);
            foreach (var q in cd.Quads.Quads)
            {
                h.Add(q.P0); h.Add(q.P2); h.Add(q.T0); h.Add(q.T2); h.Add(q.Color);
                h.Add(q.Picture == null ? 0 : RuntimeHelpers.GetHashCode(q.Picture) ^ q.Picture.Version);
            }
        }
        return h.Value == 0 ? 1 : h.Value;
    }

    static void Add(ref Fingerprint h, in MeshDraw d)
    {
        h.Add(d.World);
        // Identity catches a swapped mesh, Version one edited in place.
        h.Add(RuntimeHelpers.GetHashCode(d.Mesh) ^ d.Mesh.Version);
        h.Add(RuntimeHelpers.GetHashCode(d.Material) ^ d.Material.Version);
    }

    struct Fingerprint
    {
        ulong _h;
        public Fingerprint() => _h = 14695981039346656037UL;
        public readonly ulong Value => _h;
        /// <summary>
        /// Multiplying after each xor makes the order of values matter. The cast to uint keeps a
        /// negative value from spreading its sign into the upper 32 bits.
        /// </summary>
        public void Add(int v) { _h ^= (uint)v; _h *= 1099511628211UL; }
        /// <summary>
        /// Hashes the exact bits, so even the smallest change in a float counts as a change.
        /// </summary>
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
        public void Add(in Matrix4x4 m)
        {
            // Leaves out the fourth column, which is 0, 0, 0, 1 in an affine transform.
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
        }
    }
}
