using Vorlek.Platform;

namespace Vorlek.Localization;

/// <summary>Makes one language current when its scene starts (stored like a choice of the learner).</summary>
public class ForcedLanguage : Behaviour
{
    public Translator.LANGUAGE Language;

    protected override void OnCreate()
    {
        Translator.Initialize();
        Translator.Instance.SetLanguage((int)Language);
    }
}
