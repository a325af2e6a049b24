using Vorlek.Platform.Services;

namespace Vorlek.Templates;

/// <summary>
/// The packaged templates of the game, registered under their resource paths. The app and tests may call
/// <see cref="RegisterAll"/> on their resources; every lesson controller also calls
/// <see cref="EnsureRegistered"/> at creation, so a scene finds them without any set-up.
/// </summary>
public static class PackagedTemplates
{
    public static void RegisterAll(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        LoadingTemplate.Register(resources);

        // ---- overlays (speech bubble, information pop-up, achievement badge) ----
        Overlays.Register(resources);
        // ---- end of overlays ----
    }

    /// <summary>Registers the templates on the current engine's resources unless that was done already.</summary>
    public static void EnsureRegistered()
    {
        var resources = Vorlek.Platform.Game.Resources;
        if (!resources.IsRegistered(LoadingTemplate.Path) || !resources.IsRegistered("SpeechBubble")) RegisterAll(resources);
    }
}
