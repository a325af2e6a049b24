/*
 * Times an engine's frame in a real window against a plain raylib draw of the same scene, and
 * prints the ratio. Run opens the host, lets BenchScene.Prepare drive the scene to its view, then
 * runs warm-up frames that pick out the meshes whose version changes. The RawFrame constructor
 * turns the last of those frames into GL resources and plain lists, so it needs the open window
 * and the finished warm-up. MedianMs then times host.RunFrame and RawFrame.Draw in turn; both use
 * one GL context, so Draw puts back the matrices and depth state it changes.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorlek.Platform;
using Vorlek.Platform.Desktop;
using Vorlek.Platform.Desktop.World3D;
using Vorlek.Platform.World3D;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using WorldMesh = Vorlek.Platform.World3D.Mesh;

namespace Vorlek.Bench.Theater;

/// <summary>
/// The theater's frame in the real window (whatever OpenGL the display gives: Mesa's software renderer under
/// Xvfb) beside a raw raylib program drawing the same meshes with the same shader, textures, lights and world
/// canvases, in one run and one window: blocks of frames of each, alternating, medians compared.
/// </summary>
public static unsafe class TheaterBench
{
    /// <summary>
    /// Block is even, so a block's median averages two middle times; Rounds is odd, so the final
    /// median is one round's own value. Each side gets 5 x 90 = 450 timed frames.
    /// </summary>
    const int Width = 1280, Height = 720, Warmup = 60, Block = 90, Rounds = 5;

    /// <summary>
    /// Both bind on first call, after the display check, so a skipped run does not load the library
    /// through them. They need a current GL context, hence only after host.Open().
    /// </summary>
    [DllImport("libGL.so.1")] static extern IntPtr glGetString(uint name);
    [DllImport("libGL.so.1")] static extern void glFinish();

    public static void Run() => Run(null);

    public static void Run(string? sceneName)
    {
        if (!DesktopHost.HasDisplay(out var why)) { Console.WriteLine($"theater: skipped ({why})"); return; }
        var engine = new Engine(new Log { ToStderr = false });
        Vorlek.Scenes.GameScenes.Register(engine.Scenes);
        string scene = sceneName ?? (engine.Scenes.Exists("Theater") ? "Theater" : "world");
        using var host = new DesktopHost(engine, new DesktopOptions { Width = Width, Height = Height, Title = "theater bench" });
        host.Open();
        Console.WriteLine($"renderer: {Marshal.PtrToStringAnsi(glGetString(0x1F01))} ({Marshal.PtrToStringAnsi(glGetString(0x1F02))})");
        Console.WriteLine($"software_renderer_threads: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "all cores (LP_NUM_THREADS unset)"}");
        engine.Scenes.Load(scene);
        const double dt = 1.0 / 60;
        var world = WorldSystem.Of(engine);
        // Let the scene reach the view being measured, noting which meshes change from frame to frame (morphs).
        var versions = new Dictionary<WorldMesh, int>(ReferenceEqualityComparer.Instance);
        var animated = new HashSet<WorldMesh>(ReferenceEqualityComparer.Instance);
        BenchScene.Prepare(engine, scene, () => host.RunFrame(dt, dt));
        for (int i = 0; i < Warmup; i++)
        {
            host.RunFrame(dt, dt);
            foreach (var d in world.Frame.Meshes)
            {
                // A mesh counts as animated once its version differs from the last one seen: 3
                // then 4 adds it, while a first sighting does not.
                if (versions.TryGetValue(d.Mesh, out var v) && v != d.Mesh.Version) animated.Add(d.Mesh);
                versions[d.Mesh] = d.Mesh.Version;
            }
        }
        // Captured after the warm-up because a mesh missing from animated is uploaded once and not
        // re-sent.
        var raw = new RawFrame(world.Frame, animated);
        Console.WriteLine($"scene: {scene}, {raw.MeshDraws} meshes ({raw.Triangles} triangles, {raw.Morphs} morphed on the CPU), " +
                          $"{world.Frame.Lights.Count} lights, {raw.CanvasQuads} world-canvas quads, {engine.DrawList.Count} screen quads");

        // Where our frame's time goes: the engine's own step (no window work) and the screen's interface.
        double update = MedianMs(() => engine.Frame(dt, dt));
        Console.WriteLine($"engine_step: {BenchTiming.Ms(update)} ms (scene, 3D frame list, interface list; nothing drawn)");
        var ours = new List<double>(); var theirs = new List<double>();
        // Taking turns spreads slow drift, such as clock speed or other load, over both sides.
        for (int r = 0; r < Rounds; r++)
        {
            ours.Add(MedianMs(() => host.RunFrame(dt, dt)));
            theirs.Add(MedianMs(raw.Draw));
        }
        // GL objects must go while the window is open; host is disposed only when Run ends.
        raw.Dispose();
        double a = Median(ours), b = Median(theirs);
        Console.WriteLine($"theater_frame: {BenchTiming.Ms(a)} ms (engine frame, 3D world and interface, shown)");
        Console.WriteLine($"raw_raylib_frame: {BenchTiming.Ms(b)} ms (the same meshes, shader, lights and canvases)");
        Console.WriteLine($"theater_ratio_to_raw: {a / b:0.00} x");
    }

    /// <summary>
    /// Times Block calls one by one and returns the median, so a few slow frames hardly move the
    /// result.
    /// </summary>
    static double MedianMs(Action frame)
    {
        var times = new double[Block];
        var sw = new Stopwatch();
        for (int i = 0; i < Block; i++)
        {
            sw.Restart();
            frame();
            // GL calls can return before their work is done; waiting inside the timed span charges
            // each frame for its own drawing.
            glFinish();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return Median(times);
    }

    /// <summary>
    /// Sorts a copy and takes the middle: index 2 of 5 values, or the mean of indexes 44 and 45 of
    /// 90. The sequence must not be empty.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// One captured world frame drawn with nothing but raylib: meshes uploaded once (morphed ones re-sent every
    /// frame, as an animating morph is), the world shader compiled from the same source, the same uniforms,
    /// textures and canvas quads.
    /// </summary>
    sealed class RawFrame : IDisposable
    {
        /// <summary>
        /// One mesh draw with its transform and material fixed at capture; a morphed item reads
        /// Source's live arrays on each draw.
        /// </summary>
        sealed class Item { public RlMesh Mesh; public WorldMesh Source = null!; public bool Morph; public Matrix4x4 World; public Vector4 Color, Emission; public float Blend; public Vector2 Scale; public uint Tex0, Tex1; }
        sealed class Quads { public List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector2 TA, Vector2 TB, Vector2 TC, Vector2 TD, RlColor Color, uint Tex)> List = new(); }

        readonly List<Item> _opaque = new();
        /// <summary>
        /// Holds Item and Quads mixed in the order of f.Blended, because with depth writes off the
        /// draw order decides what ends up on top.
        /// </summary>
        readonly List<object> _blended = new();
        readonly Dictionary<WorldMesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<Picture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
        readonly Shader _shader;
        Raylib_cs.Material _material;
        readonly Matrix4x4 _view, _projection;
        readonly RlColor _background;
        readonly int _locColor, _locEmission, _locBlend, _locScale, _locAmbient, _locView, _locCount, _locType, _locPos, _locDir, _locLight, _locParams;
        readonly Vector3 _ambient, _eye;
        readonly int _lightCount;
        /// <summary>
        /// Room for 8 lights: one type each and 8 x 3 = 24 floats per vector array. f.Lights may
        /// not hold more.
        /// </summary>
        readonly int[] _types = new int[8];
        readonly float[] _pos = new float[24], _dir = new float[24], _col = new float[24], _par = new float[24];

        public int MeshDraws, Triangles, Morphs, CanvasQuads;

        public RawFrame(RenderList3D f, HashSet<WorldMesh> animated)
        {
            _shader = Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
            int L(string n) => Raylib.GetShaderLocation(_shader, n);
            _locColor = L("_Color"); _locEmission = L("_EmissionColor"); _locBlend = L("_Blend"); _locScale = L("_TexScale");
            _locAmbient = L("ambient"); _locView = L("viewPos"); _locCount = L("lightCount"); _locType = L("lightType");
            _locPos = L("lightPos"); _locDir = L("lightDir"); _locLight = L("lightColor"); _locParams = L("lightParams");
            // Raylib's own DrawMesh finds the matrices and samplers through these slots, so the
            // shader's names are mapped onto them.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = L("matModel");
            _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = L("matNormal");
            _shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = L("texture0");
            _shader.Locs[(int)ShaderLocationIndex.MapMetalness] = L("texture1");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            // System.Numerics keeps translation in the fourth row, raylib's layout in the fourth
            // column, so captured matrices are transposed before raylib gets them.
            _view = Matrix4x4.Transpose(f.View);
            _projection = Matrix4x4.Transpose(f.Projection);
            _background = new RlColor(f.Background.R8, f.Background.G8, f.Background.B8, (byte)255);
            _ambient = new Vector3(f.Ambient.R, f.Ambient.G, f.Ambient.B);
            _eye = f.CameraPosition;
            _lightCount = f.Lights.Count;
            for (int i = 0; i < _lightCount; i++)
            {
                var l = f.Lights[i];
                _types[i] = (int)l.Type;
                Put(_pos, i, l.Position); Put(_dir, i, l.Direction);
                Put(_col, i, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity);
                Put(_par, i, new Vector3(l.Range, l.CosOuter, l.CosInner));
            }
            foreach (var d in f.Opaque) _opaque.Add(Make(d, animated));
            foreach (var d in f.Blended)
            {
                if (d.Canvas < 0) { _blended.Add(Make(d, animated)); continue; }
                var c = f.Canvases[d.Canvas];
                var q = new Quads();
                foreach (var quad in c.Quads.Quads)
                {
                    // The untransposed matrix is right here, since Vector3.Transform uses the
                    // System.Numerics convention. Corners reach world space once, at capture.
                    Vector3 W(Vector2 p) => Vector3.Transform(new Vector3(p, 0), c.World);
                    // Corners go in as 0, 3, 2, 1, which reverses the winding that face culling
                    // looks at; the texture coordinates take the same order so each corner keeps
                    // its own.
                    q.List.Add((W(quad.P0), W(quad.P3), W(quad.P2), W(quad.P1), quad.T0, quad.T3, quad.T2, quad.T1,
                        new RlColor(quad.Color.R8, quad.Color.G8, quad.Color.B8, quad.Color.A8), Tex(quad.Picture)));
                }
                CanvasQuads += q.List.Count;
                _blended.Add(q);
            }
        }

        /// <summary>
        /// Packs vectors end to end as the Vec3 uniform arrays expect: light 2 fills indexes 6, 7
        /// and 8.
        /// </summary>
        static void Put(float[] a, int i, Vector3 v) { a[i * 3] = v.X; a[i * 3 + 1] = v.Y; a[i * 3 + 2] = v.Z; }

        Item Make(MeshDraw d, HashSet<WorldMesh> animated)
        {
            if (!_meshes.TryGetValue(d.Mesh, out var rl))
            {
                // The struct is cached only after UploadMesh has written the buffer ids into it,
                // since each Item holds a copy. Buffers are dynamic because morphs rewrite them.
                rl = WorldRenderer.ToRaylib(d.Mesh);
                Raylib.UploadMesh(ref rl, true);
                _meshes[d.Mesh] = rl;
            }
            var m = d.Material;
            MeshDraws++;
            Triangles += d.Mesh.TriangleCount;
            bool morph = animated.Contains(d.Mesh);
            if (morph) Morphs++;
            return new Item
            {
                Mesh = rl, Source = d.Mesh, Morph = morph, World = Matrix4x4.Transpose(d.World),
                Color = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A),
                Emission = new Vector4(m.EmissionColor.R, m.EmissionColor.G, m.EmissionColor.B, m.EmissionColor.A),
                Blend = Math.Clamp(m.Blend, 0, 1), Scale = m.TextureScale,
                Tex0 = Tex(m.MainTexture), Tex1 = Tex(m.BlendTexture ?? m.MainTexture),
            };
        }

        /// <summary>
        /// Uploads a picture on first use and reuses its id after that; null gives raylib's default
        /// white texture, so an untextured draw still has something to sample.
        /// </summary>
        uint Tex(Picture? p)
        {
            if (p == null) return Rlgl.GetTextureIdDefault();
            if (!_textures.TryGetValue(p, out var t))
            {
                fixed (byte* data = p.Pixels)
                {
                    var img = new Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    t = Raylib.LoadTextureFromImage(img);
                }
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                _textures[p] = t;
            }
            return t.Id;
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            // Flushes what is queued under the old matrices, since raylib applies the matrices in
            // force when the batch is drawn.
            Rlgl.DrawRenderBatchActive();
            var p2 = Rlgl.GetMatrixProjection();
            var m2 = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            var amb = _ambient; var eye = _eye; int count = _lightCount;
            Raylib.SetShaderValue(_shader, _locAmbient, &amb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locView, &eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locCount, &count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                fixed (int* t = _types) Raylib.SetShaderValueV(_shader, _locType, t, ShaderUniformDataType.Int, count);
                fixed (float* a = _pos) Raylib.SetShaderValueV(_shader, _locPos, a, ShaderUniformDataType.Vec3, count);
                fixed (float* a = _dir) Raylib.SetShaderValueV(_shader, _locDir, a, ShaderUniformDataType.Vec3, count);
                fixed (float* a = _col) Raylib.SetShaderValueV(_shader, _locLight, a, ShaderUniformDataType.Vec3, count);
                fixed (float* a = _par) Raylib.SetShaderValueV(_shader, _locParams, a, ShaderUniformDataType.Vec3, count);
            }
            foreach (var d in _opaque) DrawMesh(d);
            // Blended surfaces are still tested against the opaque depth but write none, so they
            // do not hide blended ones drawn later.
            Rlgl.DisableDepthMask();
            foreach (var b in _blended)
            {
                // Canvas quads wait in raylib's batch while DrawMesh draws at once; without the
                // flush, quads listed before this mesh would land on top of it.
                if (b is Item d) { Rlgl.DrawRenderBatchActive(); DrawMesh(d); continue; }
                uint tex = 0;
                bool open = false;
                foreach (var q in ((Quads)b).List)
                {
                    // A new run starts only when the texture changes: ids 5, 5, 8 make two runs.
                    // The open flag covers a first quad whose id equals tex's starting 0.
                    if (!open || q.Tex != tex)
                    {
                        if (open) Rlgl.End();
                        Rlgl.SetTexture(q.Tex);
                        Rlgl.Begin(7);
                        open = true; tex = q.Tex;
                    }
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                    Rlgl.TexCoord2f(q.TA.X, q.TA.Y); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
                    Rlgl.TexCoord2f(q.TB.X, q.TB.Y); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
                    Rlgl.TexCoord2f(q.TC.X, q.TC.Y); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
                    Rlgl.TexCoord2f(q.TD.X, q.TD.Y); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
                }
                if (open) Rlgl.End();
                Rlgl.SetTexture(0);
            }
            // The last quads must be flushed before depth state and matrices change under them.
            // Depth writes come back on because the next frame's depth clear obeys the same mask.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(p2);
            Rlgl.SetMatrixModelView(m2);
            Raylib.EndDrawing();
        }

        void DrawMesh(Item d)
        {
            if (d.Morph)
            {
                // A Vector3 is 3 x 4 = 12 bytes, so 100 vertices send 1200. Slots 0 and 2 are
                // raylib's position and normal buffers; the vertex count must not outgrow the one
                // uploaded.
                int size = d.Source.VertexCount * 12;
                fixed (Vector3* v = d.Source.Vertices) Raylib.UpdateMeshBuffer(d.Mesh, 0, v, size, 0);
                fixed (Vector3* n = d.Source.Normals) Raylib.UpdateMeshBuffer(d.Mesh, 2, n, size, 0);
            }
            var c = d.Color; var e = d.Emission; var bl = d.Blend; var s = d.Scale;
            Raylib.SetShaderValue(_shader, _locColor, &c, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locEmission, &e, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locBlend, &bl, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _locScale, &s, ShaderUniformDataType.Vec2);
            // One material serves all items, so both maps are overwritten before each draw.
            // DrawMesh binds by id alone, so the 1 x 1 size has no effect.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = d.Tex0, Width = 1, Height = 1, Mipmaps = 1 };
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = d.Tex1, Width = 1, Height = 1, Mipmaps = 1 };
            Raylib.DrawMesh(d.Mesh, _material, d.World);
        }

        public void Dispose()
        {
            // Walks the caches and not the items, which can share a mesh and would free it twice.
            foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
            foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
            Raylib.UnloadShader(_shader);
        }
    }
}

/// <summary>Brings a bench scene to the moment worth measuring: a theater in its forest act (the busiest: a
/// puppet walking, the wolf, the follow spot, trees and flowers), fully lit, the caption up.</summary>
static class BenchScene
{
    public const int Act = 1;

    /// <summary>
    /// Leaves a scene without a Playbill after three frames; one with a Playbill must also hold a
    /// Theater. The callback does the stepping, so the caller sets the time step.
    /// </summary>
    public static void Prepare(Engine engine, string scene, Action frame)
    {
        for (int i = 0; i < 3; i++) frame();
        var bill = engine.Scenes.FindFirst<Vorlek.Theater.Playbill>();
        if (bill == null) return;
        // Stops waiting after 600 frames, 10 seconds at a 1/60 step, so a bill that is never ready
        // cannot hang the run.
        for (int i = 0; i < 600 && !bill.Ready; i++) frame();
        var theater = engine.Scenes.FindFirst<Vorlek.Theater.Theater>()!;
        engine.Scenes.FindFirst<Vorlek.Theater.OpenCurtain>()?.Dismiss();
        // Routines already running on the theater are stopped first so they cannot play on over
        // the chosen act.
        theater.StopAllRoutines();
        theater.OpenAct(Act);
        for (int i = 0; i < 240; i++) frame();
    }
}
