/*
 * Each Draw takes the world's current frame and, if it has a camera, swaps raylib's 2D matrices
 * for the camera's, draws the meshes and canvases, then puts the 2D state back. Upload keeps one
 * GPU copy per mesh object, and Sweep frees the copies that have gone undrawn. WorldProgram owns
 * the shader and a single material shared by the mesh draws, so SetFrame has to run before a
 * frame's meshes and SetMaterial before each one. Matrices are transposed on their way to raylib,
 * which keeps translation in the fourth column where System.Numerics keeps it in the fourth row.
 */
using System.Numerics;
using Raylib_cs;
using Vorlek.Platform.World3D;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using WorldMesh = Vorlek.Platform.World3D.Mesh;

namespace Vorlek.Platform.Desktop.World3D;

/// <summary>
/// Draws the world's frame (<see cref="WorldSystem.Frame"/>) with raylib before the screen's interface: the
/// opaque meshes with depth, then blended meshes and world canvases far to near without writing depth.
/// Meshes go to the GPU once and again only when their version changes (a CPU morph updates the vertex and
/// normal buffers in place); pictures use the host's texture cache.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    readonly Engine _engine;
    readonly TextureCache _textures;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate buffers. An
    /// entry also keeps its source mesh alive until it is swept or disposed.
    /// </summary>
    readonly Dictionary<WorldMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Made on the first frame that has a camera, so constructing the renderer touches no graphics
    /// context.
    /// </summary>
    WorldProgram? _program;
    /// <summary>
    /// Counts calls to Draw, not time; the age of a GPU mesh is measured in it.
    /// </summary>
    long _frame;

    /// <summary>
    /// Version is the source mesh's version that the buffers hold now, and LastUsed is the _frame
    /// value of the last Upload that found or made the entry.
    /// </summary>
    sealed class GpuMesh { public RlMesh Mesh; public int Version; public long LastUsed; }

    internal WorldRenderer(Engine engine, TextureCache textures)
    {
        _engine = engine;
        _textures = textures;
    }

    /// <summary>Meshes drawn in the last frame (opaque and blended).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Draws the world when a camera sees it; does nothing otherwise.</summary>
    public void Draw()
    {
        _frame++;
        // Cleared ahead of the early return, so a frame without a world or camera reports zero.
        DrawnMeshes = 0;
        var world = WorldSystem.Find(_engine);
        if (world == null) return;
        var f = world.Frame;
        if (f.HasCamera)
        {
            _program ??= new WorldProgram();
            DrawFrame(f);
        }
        // Runs without a camera too, so meshes are freed while the world is out of sight. With a
        // sweep every 300 frames and a limit of 600, an unused mesh goes 601 to 900 frames after
        // its last use.
        if (_frame % 300 == 0) Sweep();
    }

    void DrawFrame(RenderList3D f)
    {
        // Interface quads still waiting in raylib's batch would be drawn with whatever matrices
        // are set when it flushes, so they go out before the camera's take over.
        Rlgl.DrawRenderBatchActive();
        if (f.ClearsBackground) Raylib.ClearBackground(ToRl(f.Background));
        var projection2D = Rlgl.GetMatrixProjection();
        var modelview2D = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(f.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(f.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var program = _program!;
        program.SetFrame(f);

        foreach (var d in f.Opaque) DrawMesh(program, d);
        // Blended surfaces are still tested against the opaque depth, but a near translucent one
        // must not hide what is drawn after it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < f.Blended.Count; i++)
        {
            var d = f.Blended[i];
            // Canvas is an index into f.Canvases, negative for a mesh. Canvas quads wait in the
            // batch while DrawMesh draws at once, so the batch is flushed before a mesh; otherwise
            // a farther canvas would land on top of a nearer mesh.
            if (d.Canvas >= 0) DrawCanvas(f.Canvases[d.Canvas]);
            else { Rlgl.DrawRenderBatchActive(); DrawMesh(program, d); }
        }
        // The last canvases must leave the batch while the camera matrices and depth test are
        // still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(modelview2D);
    }

    void DrawMesh(WorldProgram program, in MeshDraw d)
    {
        var gpu = Upload(d.Mesh);
        if (gpu == null) return;
        var m = d.Material;
        // Without a blend picture the main one fills both slots. This writes into the shared
        // material, so it has to come just before the draw that uses it.
        program.SetMaterial(m, Texture(m.MainTexture), Texture(m.BlendTexture ?? m.MainTexture));
        Raylib.DrawMesh(gpu.Mesh, program.Material, Matrix4x4.Transpose(d.World));
        DrawnMeshes++;
    }

    uint Texture(Picture? p)
    {
        // A missing picture, or one whose texture has id 0, gets raylib's plain white default,
        // which leaves the material's colour to show alone.
        uint id = p != null ? _textures.Get(p).Id : 0;
        return id != 0 ? id : Rlgl.GetTextureIdDefault();
    }

    /// <summary>A canvas's quads carried into the world by its plane's matrix, with the default textured shader.</summary>
    void DrawCanvas(CanvasDraw c)
    {
        var quads = c.Quads.Quads;
        if (quads.Count == 0) return;
        var w = c.World;
        uint texture = 0;
        bool open = false;
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> t = stackalloc Vector2[4];
        foreach (var q in quads)
        {
            // The corners are copied because clipping rewrites them, and the frame's quad must
            // stay as it was.
            p[0] = q.P0; p[1] = q.P1; p[2] = q.P2; p[3] = q.P3;
            t[0] = q.T0; t[1] = q.T1; t[2] = q.T2; t[3] = q.T3;
            // Clipping happens in the canvas's own plane, before the world matrix, so it stays
            // right when the canvas is seen at an angle.
            if (q.Clip is RectF clip && !ClipAxisAligned(p, t, clip)) continue;
            uint tex = q.Picture != null ? _textures.Get(q.Picture).Id : 0;
            if (tex == 0) tex = Rlgl.GetTextureIdDefault();
            // Neighbouring quads with the same texture share one Begin and End: textures 5, 5, 7
            // open two runs.
            if (!open || tex != texture)
            {
                if (open) Rlgl.End();
                Rlgl.SetTexture(tex);
                Rlgl.Begin(7); // quads
                open = true;
                texture = tex;
            }
            // Flushes now if four more vertices would not fit, so a quad is never split between
            // batches.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(q.Color.R8, q.Color.G8, q.Color.B8, q.Color.A8);
            // Counter-clockwise seen from the front: bottom-left, bottom-right, top-right, top-left.
            Vertex(p[0], t[0], w); Vertex(p[3], t[3], w); Vertex(p[2], t[2], w); Vertex(p[1], t[1], w);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 plane, Vector2 uv, in Matrix4x4 world)
    {
        // The plane lies at z = 0 and is moved to world space here, so canvases with different
        // matrices can share a batch.
        var v = Vector3.Transform(new Vector3(plane, 0), world);
        // Must precede the vertex, which takes the texture coordinate current at that moment.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>Cuts an axis-aligned quad to a clip rectangle (texture coordinates follow); false when nothing is left.
    /// A turned quad is drawn whole if it touches the rectangle.</summary>
    static bool ClipAxisAligned(Span<Vector2> p, Span<Vector2> t, RectF clip)
    {
        // Corners run bottom-left, top-left, top-right, bottom-right. The comparison is exact, so
        // even a slight turn makes the quad count as turned.
        bool aligned = p[0].X == p[1].X && p[2].X == p[3].X && p[0].Y == p[3].Y && p[1].Y == p[2].Y;
        float x0 = MathF.Min(p[0].X, p[2].X), x1 = MathF.Max(p[0].X, p[2].X);
        float y0 = MathF.Min(p[0].Y, p[2].Y), y1 = MathF.Max(p[0].Y, p[2].Y);
        // Merely sharing an edge counts as outside.
        if (x1 <= clip.XMin || x0 >= clip.XMax || y1 <= clip.YMin || y0 >= clip.YMax) return false;
        if (!aligned || (x0 >= clip.XMin && x1 <= clip.XMax && y0 >= clip.YMin && y1 <= clip.YMax)) return true;
        // The loop overwrites p and t, so the opposite corners it measures from are saved first.
        var p0 = p[0]; var p2 = p[2]; var t0 = t[0]; var t2 = t[2];
        for (int i = 0; i < 4; i++)
        {
            var c = new Vector2(Math.Clamp(p[i].X, clip.XMin, clip.XMax), Math.Clamp(p[i].Y, clip.YMin, clip.YMax));
            // Where the clamped corner lies between the quad's edges gives its texture coordinate.
            float fx = p2.X != p0.X ? (c.X - p0.X) / (p2.X - p0.X) : 0;
            // A quad without height would divide by zero; it takes the first corner's coordinate
            // instead.
            float fy = p2.Y != p0.Y ? (c.Y - p0.Y) / (p2.Y - p0.Y) : 0;
            // Assumes U runs along X and V along Y. For a quad from x 0 to 10 with U 0 to 1,
            // clipped to 4 to 8, the left corners get U 0.4 and the right ones 0.8.
            t[i] = new Vector2(t0.X + (t2.X - t0.X) * fx, t0.Y + (t2.Y - t0.Y) * fy);
            p[i] = c;
        }
        return true;
    }

    /// <summary>
    /// Returns the cached copy, refreshed or rebuilt if the version moved on, or null when the mesh
    /// has too many vertices; DrawMesh then skips it.
    /// </summary>
    GpuMesh? Upload(WorldMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            g.LastUsed = _frame;
            if (g.Version == mesh.Version) return g;
            // An equal vertex count is taken to mean only positions and normals changed; texture
            // coordinates and indices stay as first uploaded.
            if (g.Mesh.VertexCount == mesh.VertexCount)
            {
                // Same topology (a morph): rewrite positions and normals in place.
                CopyVectors(mesh.Vertices, g.Mesh.Vertices);
                CopyVectors(mesh.Normals, g.Mesh.Normals);
                int size = mesh.VertexCount * 3 * sizeof(float);
                // In raylib's buffer order 0 is positions and 2, below, is normals.
                Raylib.UpdateMeshBuffer(g.Mesh, 0, g.Mesh.Vertices, size, 0);
                Raylib.UpdateMeshBuffer(g.Mesh, 2, g.Mesh.Normals, size, 0);
                g.Version = mesh.Version;
                return g;
            }
            // The buffers have a fixed size, so a new vertex count needs new ones. Removing the
            // entry also keeps a freed mesh out of the cache if the size check below refuses the
            // new one.
            Raylib.UnloadMesh(g.Mesh);
            _meshes.Remove(mesh);
        }
        // 65,536 vertices still fit, as their indices end at 65,535.
        if (mesh.VertexCount > ushort.MaxValue + 1) return null;   // raylib indexes with 16 bits
        var rl = ToRaylib(mesh);
        // Uploaded as dynamic because morphs rewrite the buffers. The call fills in the buffer
        // ids, so the struct is stored only afterwards.
        Raylib.UploadMesh(ref rl, true);
        g = new GpuMesh { Mesh = rl, Version = mesh.Version, LastUsed = _frame };
        _meshes[mesh] = g;
        return g;
    }

    /// <summary>A raylib mesh holding copies of the arrays (raylib frees them when the mesh is unloaded).</summary>
    public static RlMesh ToRaylib(WorldMesh mesh)
    {
        // Native sizes come from VertexCount but the copies use the arrays' own lengths, so
        // Vertices and Normals must hold exactly that many entries.
        int n = mesh.VertexCount;
        var rl = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rl.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Triangles.Length * sizeof(ushort)));
        CopyVectors(mesh.Vertices, rl.Vertices);
        CopyVectors(mesh.Normals, rl.Normals);
        for (int i = 0; i < n; i++) { rl.TexCoords[i * 2] = mesh.Uvs[i].X; rl.TexCoords[i * 2 + 1] = mesh.Uvs[i].Y; }
        // The cast drops high bits; Upload has already refused larger meshes, and any other caller
        // must do the same.
        for (int i = 0; i < mesh.Triangles.Length; i++) rl.Indices[i] = (ushort)mesh.Triangles[i];
        return rl;
    }

    static void CopyVectors(Vector3[] from, float* to)
    {
        // 12 bytes is three floats. The destination size is passed as equal to the source's, so
        // the caller must provide the room.
        fixed (Vector3* src = from) Buffer.MemoryCopy(src, to, from.Length * 12L, from.Length * 12L);
    }

    void Sweep()
    {
        // Walks a copy, since entries are removed on the way.
        foreach (var (mesh, g) in _meshes.ToArray())
            if (_frame - g.LastUsed > 600) { Raylib.UnloadMesh(g.Mesh); _meshes.Remove(mesh); }
    }

    static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        // Textures are left alone, as they belong to the cache passed in.
        foreach (var g in _meshes.Values) Raylib.UnloadMesh(g.Mesh);
        _meshes.Clear();
        _program?.Dispose();
        _program = null;
    }
}

/// <summary>The world shader compiled, its uniform locations, and a raylib material that carries it.</summary>
public sealed unsafe class WorldProgram : IDisposable
{
    /// <summary>
    /// A struct, but Locs is a pointer, so writes through the property's copy reach the real
    /// location table.
    /// </summary>
    public Shader Shader { get; }
    public RlMaterial Material;
    readonly int _color, _emission, _blend, _texScale, _ambient, _viewPos, _lightCount, _lightType, _lightPos, _lightDir, _lightColor, _lightParams;
    /// <summary>
    /// Reused every frame and packed three floats to a light in the arrays below; entries past the
    /// current light count are stale.
    /// </summary>
    readonly int[] _types = new int[RenderList3D.MaxLights];
    readonly float[] _pos = new float[RenderList3D.MaxLights * 3], _dir = new float[RenderList3D.MaxLights * 3];
    readonly float[] _col = new float[RenderList3D.MaxLights * 3], _par = new float[RenderList3D.MaxLights * 3];

    public WorldProgram()
    {
        Shader = Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the world shader did not compile");
        _color = Loc("_Color"); _emission = Loc("_EmissionColor"); _blend = Loc("_Blend"); _texScale = Loc("_TexScale");
        _ambient = Loc("ambient"); _viewPos = Loc("viewPos"); _lightCount = Loc("lightCount");
        _lightType = Loc("lightType"); _lightPos = Loc("lightPos"); _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor"); _lightParams = Loc("lightParams");
        // Models and normals by the shader's own names; the two textures by raylib's first two maps.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        // DrawMesh looks up these slots to pass the matrices and bind the textures.
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Loc("texture0");
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("texture1");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>
    /// A name the shader lacks gives -1, and setting a uniform there has no effect.
    /// </summary>
    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The per-frame values: ambient light, eye and lights (colour × intensity).</summary>
    public void SetFrame(RenderList3D f)
    {
        SetVec3(_ambient, new Vector3(f.Ambient.R, f.Ambient.G, f.Ambient.B));
        SetVec3(_viewPos, f.CameraPosition);
        // Lights beyond the limit are dropped in list order.
        int n = Math.Min(f.Lights.Count, RenderList3D.MaxLights);
        for (int i = 0; i < n; i++)
        {
            var l = f.Lights[i];
            _types[i] = (int)l.Type;
            Put(_pos, i, l.Position); Put(_dir, i, l.Direction);
            Put(_col, i, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity);
            // The shader has to read these in the same order: range, outer cosine, inner cosine.
            Put(_par, i, new Vector3(l.Range, l.CosOuter, l.CosInner));
        }
        int count = n;
        Raylib.SetShaderValue(Shader, _lightCount, &count, ShaderUniformDataType.Int);
        // The zero count is already sent, so the shader won't read old lights.
        if (n == 0) return;
        fixed (int* t = _types) Raylib.SetShaderValueV(Shader, _lightType, t, ShaderUniformDataType.Int, n);
        fixed (float* p = _pos) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec3, n);
        fixed (float* d = _dir) Raylib.SetShaderValueV(Shader, _lightDir, d, ShaderUniformDataType.Vec3, n);
        fixed (float* c = _col) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, n);
        fixed (float* q = _par) Raylib.SetShaderValueV(Shader, _lightParams, q, ShaderUniformDataType.Vec3, n);
    }

    /// <summary>
    /// Light 2 fills elements 6, 7 and 8.
    /// </summary>
    static void Put(float[] a, int i, Vector3 v) { a[i * 3] = v.X; a[i * 3 + 1] = v.Y; a[i * 3 + 2] = v.Z; }

    /// <summary>The material's colours, blend and textures for the next draw.</summary>
    public void SetMaterial(Vorlek.Platform.World3D.Material m, uint mainTexture, uint blendTexture)
    {
        SetVec4(_color, m.Color);
        SetVec4(_emission, m.EmissionColor);
        float blend = Math.Clamp(m.Blend, 0f, 1f);
        Raylib.SetShaderValue(Shader, _blend, &blend, ShaderUniformDataType.Float);
        var scale = m.TextureScale;
        Raylib.SetShaderValue(Shader, _texScale, &scale, ShaderUniformDataType.Vec2);
        // DrawMesh binds by Id alone; the size and format only complete the struct.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = mainTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = blendTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    void SetVec4(int loc, Color c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // The material's maps were allocated by raylib; the shader goes with the program.
        Raylib.UnloadShader(Shader);
        // Only the map array is freed; unloading the whole material would also delete textures the
        // cache owns.
        Raylib.MemFree(Material.Maps);
    }
}
