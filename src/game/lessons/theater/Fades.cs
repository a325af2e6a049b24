using Vorlek.Platform;
using Vorlek.Platform.World3D;

namespace Vorlek.Theater;

/// <summary>Something on the stage that follows the theater's percent (0 = before the act, 1 = in it).
/// Every value it sets clamps the percent to [0, 1].</summary>
public abstract class Fade : Behaviour, IPercenteable
{
    /// <summary>Puts the first value in place.</summary>
    public virtual void SetInitValue() { }

    public virtual void SetPercent(float value) { }
}

/// <summary>A number from <see cref="InitValue"/> to <see cref="TargetValue"/>.</summary>
public abstract class FadeItem : Fade
{
    public float InitValue = 0;
    public float TargetValue = 1;

    public override void SetInitValue() => SetValue(InitValue);

    public virtual void SetValue(float value) { }

    public float Evaluate(float t) => InitValue + (TargetValue - InitValue) * Math.Clamp(t, 0f, 1f);
}

/// <summary>The weight of blend shape 0 of the mesh on the same object (0…100).</summary>
public class BlendShapeFadeItem : FadeItem
{
    public SkinnedMeshRenderer? Mesh;

    protected override void OnCreate() => Mesh = Get<SkinnedMeshRenderer>();

    public override void SetValue(float value) => Mesh?.SetBlendShapeWeight(0, value);

    public override void SetPercent(float value) => Mesh?.SetBlendShapeWeight(0, Evaluate(value));
}

/// <summary>The intensity of the light on the same object.</summary>
public class LightFadeItem : FadeItem
{
    public Light3D? Licht;

    protected override void OnCreate() => Licht = Get<Light3D>();

    public override void SetValue(float value) { if (Licht != null) Licht.Intensity = value; }

    public override void SetPercent(float value) { if (Licht != null) Licht.Intensity = Evaluate(value); }
}

/// <summary>The colour "_Color" of a material, from <see cref="InitAlbedoColor"/> to <see cref="TargetAlbedoColor"/>;
/// it takes its first value at creation.</summary>
public class FadeMaterial : Fade
{
    public Material? _mat;
    public Color InitAlbedoColor = Color.White;
    public Color TargetAlbedoColor = Color.Black;

    protected override void OnCreate() => SetInitValue();

    public override void SetInitValue() => SetColor(InitAlbedoColor);

    public override void SetPercent(float value) => SetColor(Color.LerpClamped(InitAlbedoColor, TargetAlbedoColor, value));

    public void SetColor(Color value) => _mat?.SetColor(Material.ColorProperty, value);
}

/// <summary>A material's colour and its "_EmissionColor", both from their first to their last value.</summary>
public class EmissionFade : FadeMaterial
{
    public Color InitEmissionColor = Color.White;
    public Color TargetEmissionColor = Color.Black;

    public override void SetInitValue()
    {
        SetColor(InitAlbedoColor);
        SetEmissionColor(InitEmissionColor);
    }

    public override void SetPercent(float value)
    {
        base.SetPercent(value);
        SetEmissionColor(Color.LerpClamped(InitEmissionColor, TargetEmissionColor, value));
    }

    public void SetEmissionColor(Color value) => _mat?.SetColor(Material.EmissionProperty, value);
}

/// <summary>The mix "_Blend" of a material's two textures: the percent itself.</summary>
public class TextureBlend : Fade
{
    public Material? Mat;

    public override void SetInitValue() => SetPercent(0);

    public override void SetPercent(float value) => Mat?.SetFloat(Material.BlendProperty, Math.Clamp(value, 0f, 1f));
}

/// <summary>Puts a shared material's colour and emission in a known state when the scene starts.</summary>
public class MaterialPreconfigurator : Behaviour
{
    public Material? Mat;
    public Color AlbedoColor = Color.White;
    public Color EmissionColor = Color.White;

    protected override void OnCreate()
    {
        Mat?.SetColor(Material.ColorProperty, AlbedoColor);
        Mat?.SetColor(Material.EmissionProperty, EmissionColor);
    }
}
