using Vorlek.Platform.Services;

namespace Vorlek.Templates;

/// <summary>
/// The packaged templates of the game, registered under their resource paths. The app registers them at
/// start-up; each folder also registers its own when it first needs them (the lesson controller its
/// loading screen, <see cref="Talk"/> its overlays), so a scene or a test finds them without any set-up.
/// </summary>
public static class PackagedTemplates
{
    public static void RegisterAll(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        LoadingTemplate.Register(resources);
        OverlayTemplates.Register(resources);
    }
}
