/*
 * Puts number fades, material fades and a material preconfigurator on nodes under one headless
 * stage, and reads the results from the light, mesh or materials they write to. Both theories take
 * the rows of Percents, call SetPercent, compare with a linear mix at the clamped fraction, then
 * call SetInitValue and expect the first values back. The last test is about activation instead,
 * so it fills its components while their node is inactive.
 */
using Vorlek.Platform;
using Vorlek.Platform.World3D;
using Vorlek.Theater;

namespace Vorlek.Tests.Theater;

/// <summary>Every kind of fade against one table of percents, below, inside and above [0, 1].</summary>
public class FadeTests
{
    /// <summary>
    /// The first number goes to SetPercent, the second is the fraction expected after clamping, so
    /// 1.04 must land where 1 does.
    /// </summary>
    public static TheoryData<float, float> Percents => new()
    {
        { -0.05f, 0 }, { 0, 0 }, { 0.25f, 0.25f }, { 0.5f, 0.5f }, { 1, 1 }, { 1.04f, 1 },
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of percents gets its
    /// own host and stage.
    /// </summary>
    readonly Node _root = Stage();

    static Node Stage()
    {
        _ = new HeadlessHost();
        return new Node("Stage");
    }

    /// <summary>
    /// The two colours differ in all four channels, alpha included, so a fade that leaves one
    /// channel out cannot pass.
    /// </summary>
    static readonly Color Dusk = new(0.2f, 0.1f, 0.3f, 1), Noon = new(1, 0.9f, 0.6f, 0.5f);

    T On<T>(Node node) where T : Component, new() => node.Add<T>();

    [Theory]
    [MemberData(nameof(Percents))]
    public void NumbersFollowThePercentBetweenTheirFirstAndLastValue(float percent, float fraction)
    {
        var lamp = new Node("Lamp", _root);
        var light = On<Light3D>(lamp);
        var lightFade = On<LightFadeItem>(lamp);
        lightFade.InitValue = 0.2f; lightFade.TargetValue = 2.2f;

        var mesh = Mesh.Quad(1, 1);
        mesh.AddBlendShape("smile", p => p * 2);
        var mouth = MeshRenderer.Create<SkinnedMeshRenderer>("Mouth", _root, mesh, new Material("lips"));
        var shapeFade = On<BlendShapeFadeItem>(mouth.Node);
        shapeFade.InitValue = 10; shapeFade.TargetValue = 90;

        lightFade.SetPercent(percent);
        shapeFade.SetPercent(percent);
        // The test assigns neither Licht nor Mesh: each fade has to find the component on its own
        // node.
        Assert.Same(light, lightFade.Licht);
        Assert.Same(mouth, shapeFade.Mesh);
        // The factor is the span from first to last value, so a percent of 0.25 gives 0.2 + 2 ·
        // 0.25 = 0.7 here and a weight of 10 + 80 · 0.25 = 30 below.
        Assert.Equal(0.2f + 2f * fraction, light.Intensity, 5);
        Assert.Equal(10 + 80 * fraction, mouth.GetBlendShapeWeight(0), 4);
        Assert.Equal(0.2f + 2f * fraction, lightFade.Evaluate(percent), 5);

        lightFade.SetInitValue();
        shapeFade.SetInitValue();
        Assert.Equal(0.2f, light.Intensity, 5);
        Assert.Equal(10, mouth.GetBlendShapeWeight(0), 4);
    }

    [Theory]
    [MemberData(nameof(Percents))]
    public void MaterialsFollowThePercentInColourEmissionAndBlend(float percent, float fraction)
    {
        var paint = new Material("paint");
        var colour = On<FadeMaterial>(new Node("Colour", _root));
        colour._mat = paint;
        colour.InitAlbedoColor = Dusk; colour.TargetAlbedoColor = Noon;

        var glow = new Material("glow");
        var emission = On<EmissionFade>(new Node("Glow", _root));
        emission._mat = glow;
        emission.InitAlbedoColor = Dusk; emission.TargetAlbedoColor = Noon;
        emission.InitEmissionColor = Color.Black; emission.TargetEmissionColor = Noon;

        var floor = new Material("floor");
        var blend = On<TextureBlend>(new Node("Floor", _root));
        blend.Mat = floor;

        colour.SetPercent(percent);
        emission.SetPercent(percent);
        blend.SetPercent(percent);
        // At a fraction of 0.25 red is 0.2 + 0.8 · 0.25 = 0.4 and alpha is 1 − 0.5 · 0.25 = 0.875.
        var expected = Color.Lerp(Dusk, Noon, fraction);
        WorldNear(expected, paint.GetColor("_Color"));
        WorldNear(expected, glow.GetColor("_Color"));
        WorldNear(Color.Lerp(Color.Black, Noon, fraction), glow.GetColor("_EmissionColor"));
        Assert.Equal(fraction, floor.GetFloat("_Blend"));   // exactly 0 and 1 at the ends

        colour.SetInitValue(); emission.SetInitValue(); blend.SetInitValue();
        // Read through the typed properties this time, where the checks above went by shader
        // property name, so both routes must reach the same value.
        Assert.Equal(Dusk, paint.Color);
        Assert.Equal(Dusk, glow.Color);
        Assert.Equal(Color.Black, glow.EmissionColor);
        Assert.Equal(0f, floor.Blend);
    }

    [Fact]
    public void MaterialFadesAndThePreconfiguratorPutTheirFirstValuesInPlaceWhenCreated()
    {
        // Starts black in both colours, so the checks can only pass if the preconfigurator has
        // written to it.
        var shared = new Material("shared") { Color = Color.Black, EmissionColor = Color.Black };
        var pre = new Node("Pre", _root);
        // While the node is inactive the material and colours can be filled in; activating it then
        // has to apply them without any call to SetPercent or SetInitValue.
        pre.SetActive(false);
        var p = pre.Add<MaterialPreconfigurator>();
        p.Mat = shared;
        p.AlbedoColor = Noon; p.EmissionColor = Dusk;
        pre.SetActive(true);
        Assert.Equal(Noon, shared.Color);
        Assert.Equal(Dusk, shared.EmissionColor);

        // Defaults: a plain colour fade starts white, an emission fade starts white and glowing white.
        var glowing = new Material("glowing");
        var holder = new Node("Holder", _root);
        holder.SetActive(false);
        holder.Add<EmissionFade>()._mat = glowing;
        holder.SetActive(true);
        Assert.Equal(Color.White, glowing.Color);
        Assert.Equal(Color.White, glowing.EmissionColor);
    }

    /// <summary>
    /// Each channel has its own tolerance of 1e-5, and a NaN channel fails because comparisons with
    /// NaN are false.
    /// </summary>
    static void WorldNear(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-5f && MathF.Abs(expected.G - actual.G) < 1e-5f &&
                    MathF.Abs(expected.B - actual.B) < 1e-5f && MathF.Abs(expected.A - actual.A) < 1e-5f, $"expected {expected}, got {actual}");
}
