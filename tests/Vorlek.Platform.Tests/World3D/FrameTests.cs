/*
 * Checks what the 3D world hands over for drawing: the lists of opaque and blended draws, the
 * lights and the chosen camera, and whether the picture changed. Tests change nodes, materials or
 * lights, run Host.Step to build the frame, then read _f.Frame or _f.World.IsAnimating. Material
 * properties and Camera3D.Main are read without a step, since they answer at once.
 */
using System.Numerics;
using Vorlek.Platform.World3D;
using static Vorlek.Platform.Tests.World3D.WorldFixture;

namespace Vorlek.Platform.Tests.World3D;

public class FrameTests
{
    readonly WorldFixture _f = new();

    [Fact]
    public void ASharedMaterialChangesEveryRendererAndASwapChangesOne()
    {
        var red = new Material("red", new Color(1, 0, 0));
        var a = _f.Box("a", new Vector3(-1, 0, 0), Vector3.One, red);
        var b = _f.Box("b", new Vector3(1, 0, 0), Vector3.One, red);
        // The colour changes after both boxes took the material, so the frame must read it through
        // the shared object and not from a value kept at creation.
        red.SetColor(Material.ColorProperty, new Color(0, 1, 0));
        _f.Host.Step();
        Assert.All(_f.Frame.Opaque, d => Assert.Equal(new Color(0, 1, 0), d.Material.Color));

        var blue = red.Clone("blue");
        blue.Color = new Color(0, 0, 1);
        b.Material = blue;
        // Set after cloning, to show that the clone does not follow its source: blue keeps its
        // black emission.
        red.EmissionColor = Color.White;
        _f.Host.Step();
        // ToDictionary throws on a repeated key, so this also proves that just one draw uses each
        // material after the swap.
        var byName = _f.Frame.Opaque.ToDictionary(d => d.Material.Name);
        Assert.Equal(new Color(0, 1, 0), byName["red"].Material.Color);
        Assert.Equal(Color.White, byName["red"].Material.EmissionColor);
        Assert.Equal(new Color(0, 0, 1), byName["blue"].Material.Color);
        Assert.Equal(Color.Black, byName["blue"].Material.EmissionColor);   // a clone is its own
        Assert.NotNull(a);
    }

    public static TheoryData<string> PropertyNames => new() { "_Color", "_EmissionColor", "_Blend", "_Glossiness" };

    [Theory]
    [MemberData(nameof(PropertyNames))]
    public void NamedPropertiesReadBackWhatWasSet(string name)
    {
        var m = new Material("m");
        // Taken before the write, as setting a property has to raise Version; a setter that left
        // it alone would fail the last check.
        int version = m.Version;
        // Float and colour properties have separate accessors, so the name decides the branch. The
        // inner checks make sure that the named and the typed way reach the same value.
        if (name == "_Blend" || name == "_Glossiness")
        {
            m.SetFloat(name, 0.75f);
            Assert.Equal(0.75f, m.GetFloat(name));
            if (name == "_Blend") Assert.Equal(0.75f, m.Blend);
        }
        else
        {
            var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
            m.SetColor(name, c);
            Assert.Equal(c, m.GetColor(name));
            if (name == "_Color") Assert.Equal(c, m.Color);
            if (name == "_EmissionColor") Assert.Equal(c, m.EmissionColor);
        }
        Assert.True(m.HasProperty(name));
        Assert.True(m.Version > version);
    }

    /// <summary>
    /// The box at z = 4 counts as nearest, so the camera looks from the +Z side. Blended draws run
    /// the other way, because each must be laid over what lies behind it. The canvas at z = 1 falls
    /// between the glass at −3 and at 3, which shows that canvases are sorted by distance with the
    /// meshes.
    /// </summary>
    [Fact]
    public void OpaqueMeshesComeNearFirstAndBlendedOnesFarFirstWithCanvasesAmongThem()
    {
        _f.Box("far", new Vector3(0, 1, -4), Vector3.One);
        _f.Box("near", new Vector3(0, 1, 4), Vector3.One);
        _f.Box("mid", new Vector3(0, 1, 0), Vector3.One);
        // Two ways to become blended: a colour with alpha below 1, or the Transparent flag on a
        // material whose colour is not given.
        var glassNear = _f.Box("glass near", new Vector3(0, 1, 3), Vector3.One, new Material("glass near", new Color(1, 1, 1, 0.5f)));
        _f.Box("glass far", new Vector3(0, 1, -3), Vector3.One, new Material("glass far") { Transparent = true });
        var sign = new Node("Sign", _f.Root, ui: true);
        sign.Add<Vorlek.Platform.Ui.Canvas>().WorldSpace = true;
        sign.Transform.LocalPosition = new Vector3(0, 1, 1);
        new Node("Picture", sign).Add<Vorlek.Platform.Ui.Image>();
        _f.Host.Step();
        Assert.Equal(new[] { "near", "mid", "far" }, _f.Frame.Opaque.Select(d => d.Material.Name));
        // Canvas is tested before the material is read: an index of 0 or more marks a draw that
        // stands for a canvas, not a mesh.
        Assert.Equal(new[] { "glass far", "canvas", "glass near" }, _f.Frame.Blended.Select(d => d.Canvas >= 0 ? "canvas" : d.Material.Name));
        // An opaque colour moves the mesh back among the opaque ones.
        glassNear.Material!.Color = Color.White;
        _f.Host.Step();
        Assert.Contains(_f.Frame.Opaque, d => d.Material.Name == "glass near");
    }

    [Fact]
    public void LightsGoToTheFrameWithPlaceDirectionAndConeAndOnlyTheEightBrightestAreKept()
    {
        var spot = new Node("spot", _f.Root).Add<Light3D>();
        spot.Type = LightType.Spot; spot.SpotAngle = 60; spot.Intensity = 3;
        spot.Transform.Position = new Vector3(0, 5, 0);
        // Looks straight down, where the direction is parallel to the usual up axis and a LookAt
        // has no natural sideways axis to start from.
        spot.Transform.LookAt(Vector3.Zero);
        _f.Host.Step();
        var l = _f.Frame.Lights.Single();
        Near(new Vector3(0, 5, 0), l.Position);
        Near(-Vector3.UnitY, l.Direction, 1e-4f);
        // SpotAngle is the whole cone, so the edge lies 30 degrees off the axis, with a cosine of
        // 0.866. A larger cosine means a smaller angle, so CosInner above CosOuter puts the inner
        // cone inside the outer.
        Assert.Equal(MathF.Cos(30 * MathF.PI / 180), l.CosOuter, 4);
        Assert.True(l.CosInner > l.CosOuter);

        // Intensities 0.1 to 0.9 and the spot's 3 make ten lit lights for eight places, so 0.1 and
        // 0.2 drop out and 0.3 is the dimmest kept. The light of intensity 0 must not take a place
        // either.
        for (int i = 0; i < 9; i++)
        {
            var p = new Node($"p{i}", _f.Root).Add<Light3D>();
            p.Intensity = 0.1f * (i + 1);
        }
        new Node("dark", _f.Root).Add<Light3D>().Intensity = 0;
        _f.Host.Step();
        Assert.Equal(8, _f.Frame.Lights.Count);
        Assert.Equal(3f, _f.Frame.Lights.Max(x => x.Intensity));
        Assert.Equal(0.3f, _f.Frame.Lights.Min(x => x.Intensity), 4);   // the two dimmest are left out
        // With the spot off, nine point lights still compete for the eight places; none of them
        // may be replaced by the inactive spot.
        spot.Node.SetActive(false);
        _f.Host.Step();
        Assert.DoesNotContain(_f.Frame.Lights, x => x.Type == LightType.Spot);
    }

    [Fact]
    public void TheWorldSaysItIsAnimatingExactlyWhileItsPictureChanges()
    {
        var box = _f.Box("box", Vector3.Zero, Vector3.One);
        var light = new Node("light", _f.Root).Add<Light3D>();
        _f.Host.Step();
        Assert.True(_f.World.IsAnimating);   // it came into view
        _f.Host.Step();
        Assert.False(_f.World.IsAnimating);
        // The changes run one after another on the same world and are not undone. The box is
        // already hidden when the camera turns and the window is resized, so those two must count
        // as changes with no mesh in view. The name in each pair becomes the failure message.
        var changes = new (string What, Action Change)[]
        {
            ("moved", () => box.Transform.LocalPosition += new Vector3(0.01f, 0, 0)),
            ("coloured", () => box.Material!.Color = new Color(0.5f, 0.5f, 0.5f)),
            ("dimmed", () => light.Intensity = 0.5f),
            ("hidden", () => box.Node.SetActive(false)),
            ("camera turned", () => _f.Camera.Transform.LookAt(new Vector3(1, 0, 0))),
            ("window resized", () => _f.Host.Engine.ScreenSize = new Vector2(1000, 700)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            _f.Host.Step();
            Assert.True(_f.World.IsAnimating, what);
            // A second frame without a change must report stillness; a flag that stayed set would
            // keep the host drawing for nothing.
            _f.Host.Step();
            Assert.False(_f.World.IsAnimating, what + ", then still");
        }
        _f.Camera.Enabled = false;
        _f.Host.Step();
        Assert.False(_f.Frame.HasCamera);
        Assert.True(_f.World.IsAnimating);   // the world left the screen: one more picture
        _f.Host.Step();
        Assert.False(_f.World.IsAnimating);
    }

    /// <summary>
    /// Depth decides first and the order of enabling breaks ties. An inactive node takes its camera
    /// out of the choice, whatever its depth, so the first camera is chosen again at once, without
    /// a frame in between.
    /// </summary>
    [Fact]
    public void TheEnabledCameraWithTheHighestDepthDrawsTheWorld()
    {
        var second = new Node("second", _f.Root).Add<Camera3D>();
        Assert.Same(_f.Camera, Camera3D.Main);   // equal depth: the first one enabled
        second.Depth = 1;
        Assert.Same(second, Camera3D.Main);
        second.Node.SetActive(false);
        Assert.Same(_f.Camera, Camera3D.Main);
    }
}
