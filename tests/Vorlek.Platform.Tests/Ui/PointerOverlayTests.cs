/*
 * Checks the custom pointer picture: where it is drawn, that it lies over all else, and when the
 * system arrow is hidden. Each test changes the engine's input settings, steps the host and looks
 * for the picture among the drawn quads.
 */
using System.Numerics;

namespace Vorlek.Platform.Tests.Ui;

public class PointerOverlayTests
{
    readonly UiFixture _f = new();
    readonly Picture _hand = new(32, 48, name: "hand");

    /// <summary>
    /// The cast to a nullable quad makes a missing picture come back as null instead of a default
    /// quad.
    /// </summary>
    DrawQuad? PointerQuad => _f.Drawn.Quads.Cast<DrawQuad?>().LastOrDefault(q => q!.Value.Picture == _hand);

    [Fact]
    public void ThePictureStandsWithItsHotSpotAtThePointerOverEverythingAndTheSystemArrowGoes()
    {
        var input = _f.Host.Engine.Input;
        _f.Box("Cover", 0, 0, 1920, 1080, color: new Color(1, 0, 0));
        _f.Host.Engine.Toasts.Show("¡Muy bien!");
        _f.Host.MovePointer(new Vector2(500, 400));
        _f.Host.Step();
        Assert.Null(PointerQuad);
        Assert.False(input.HidesSystemPointer);

        input.SetCursor(_hand, new Vector2(4, 6));   // 4 right and 6 down from the picture's top-left
        _f.Host.StepSeconds(0.3f);
        var q = PointerQuad!.Value;
        // The hot spot is 4 from the left and 6 below the top, so the left edge is 500−4 and the
        // top 400+6; the bottom is 48 lower.
        Assert.Equal(new Vector2(496, 406 - 48), q.P0);   // bottom-left corner, y up
        Assert.Equal(new Vector2(528, 406), q.P2);
        Assert.Same(q.Picture, _f.Drawn.Quads[^1].Picture);   // after the canvas and the toast
        Assert.True(input.HidesSystemPointer);

        _f.Host.MovePointer(new Vector2(900, 100));
        _f.Host.Step();
        // P1 is the top-left corner: 900−4 and 100+6.
        Assert.Equal(new Vector2(896, 106), PointerQuad!.Value.P1);
    }

    [Fact]
    public void AHiddenPointerDrawsNothingAndComesBackWithItsPicture()
    {
        var input = _f.Host.Engine.Input;
        input.SetCursor(_hand);
        input.PointerVisible = false;
        _f.Host.Step();
        Assert.Null(PointerQuad);
        Assert.True(input.HidesSystemPointer);   // neither the picture nor the arrow

        input.PointerVisible = true;
        _f.Host.Step();
        Assert.NotNull(PointerQuad);

        input.SetCursor(null);                  // the default pointer again
        _f.Host.Step();
        Assert.Null(PointerQuad);
        Assert.False(input.HidesSystemPointer);
    }
}
