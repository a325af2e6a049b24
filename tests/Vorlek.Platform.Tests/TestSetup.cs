using System.Runtime.CompilerServices;
using Vorlek.Platform.Services;
using Vorlek.Platform.Tests.Text;

namespace Vorlek.Platform.Tests;

/// <summary>What the headless engines of these tests are told about their program, set before any test runs.</summary>
static class TestSetup
{
    public static PlatformOptions Options { get; } = new()
    {
        DataFolderName = "platform-tests",
        FontFamily = "Andika",
        FontFolders = TestFonts.Folders,
        ReadAheadFolder = ContentRoot.FoldersAtDepth(2),
    };

#pragma warning disable CA2255 // a test assembly has no other start-up to hook
    [ModuleInitializer]
    internal static void UseTheTestOptions() => HeadlessHost.DefaultOptions = Options;
#pragma warning restore CA2255
}
