using System.Runtime.CompilerServices;
using Vorlek.Platform;

namespace Vorlek.Tests;

/// <summary>The game's headless engines in tests know what the app's engine knows (font, text endings, read-ahead).</summary>
static class TestSetup
{
#pragma warning disable CA2255 // a test assembly has no other start-up to hook
    [ModuleInitializer]
    internal static void UseTheGamesOptions() => HeadlessHost.DefaultOptions = GamePlatform.Options;
#pragma warning restore CA2255
}
