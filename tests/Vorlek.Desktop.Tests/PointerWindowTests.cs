using StbImageSharp;
using Vorlek.Platform;
using Vorlek.Platform.Desktop;
using Vorlek.Platform.Ui;

namespace Vorlek.Desktop.Tests;

/// <summary>A picture standing in for the pointer is in the window's own picture, at the pointer.</summary>
[Collection("alone on the display")]
public class PointerWindowTests
{
    [DisplayFact]
    public void ThePointersPictureIsDrawnWithItsHotSpotAtThePointer() => WindowProcess.Run(PointerPicture);

    static void PointerPicture()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-pointer-{Guid.NewGuid():N}.png");
        var engine = new Engine(new Log { ToStderr = false });
        var canvas = Canvas.CreateRoot("Window");
        var back = new Node("back", canvas.Node).Add<Image>();
        back.Rect!.Stretch();
        back.Color = Color.White;
        var red = new Picture(12, 12, name: "pointer");
        for (int i = 0; i < red.Pixels.Length; i += 4) { red.Pixels[i] = 230; red.Pixels[i + 3] = 255; }
        engine.Input.SetCursor(red, new System.Numerics.Vector2(0, 0));
        using (var host = new DesktopHost(engine, new DesktopOptions { Width = 320, Height = 240, Frames = 20, Screenshot = shot }))
            host.Run();
        // Wherever the display's pointer stands: inside the window it carries the picture, outside nothing is drawn.
        var p = engine.Input.PointerPosition;
        int x = (int)p.X, y = 240 - (int)p.Y;
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        File.Delete(shot);
        bool Red(int px, int py)
        {
            if (px < 0 || py < 0 || px >= img.Width || py >= img.Height) return false;
            int i = (py * img.Width + px) * 3;
            return img.Data[i] > 200 && img.Data[i + 1] < 40 && img.Data[i + 2] < 40;
        }
        if (!engine.Input.PointerInWindow)
        {
            for (int py = 0; py < img.Height; py += 2)
                for (int px = 0; px < img.Width; px += 2)
                    Assert.False(Red(px, py), $"a pointer picture at ({px}, {py}) with the pointer outside the window");
            return;
        }
        // The hot spot (the picture's top-left corner) stands at the pointer; the picture hangs below right of it.
        Assert.True(Red(x + 5, y + 5), $"no pointer picture below right of the pointer at ({x}, {y})");
        Assert.False(Red(x - 4, y - 4), "the picture is drawn above left of the pointer");
        Assert.False(Red(x + 20, y + 20), "the picture is larger than its pixels");
    }
}
