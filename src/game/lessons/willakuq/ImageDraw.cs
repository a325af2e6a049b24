using System.Collections;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;

namespace Vorlek.Willakuq;

/// <summary>
/// The newspaper's picture: the learner picks a background for the frame and decorates it with stickers;
/// the camera control "photographs" the frame into newspaperImage.png in the app's private data folder,
/// and the lesson shows the finished newspaper with it.
/// </summary>
public class ImageDraw : Album
{
    /// <summary>The control that takes the photo; shown only while a sticker lies on the frame.</summary>
    public Node? NextButton;
    public List<Picture> Backgrounds = new();

    /// <summary>The picture's file name in the private data folder.</summary>
    public const string FileName = "newspaperImage.png";
    public const string Dialog = "imagedrawdialog";

    bool _taking;

    /// <summary>Full path of the picture in the app's private data folder (null when the folder refuses it).</summary>
    public static string? ImagePath => Game.Storage.PathOf(FileName);

    /// <summary>True from the press of the camera until the lesson moves on.</summary>
    public bool Taking => _taking;

    protected override void OnCreate()
    {
        base.OnCreate();
        _canDrag = false;
        NextButton?.SetActive(false);
        NextButton?.Get<Button>()?.Clicked.Add(TakeScreenshot);
    }

    public override void OnInitialize() =>
        _gameController?.ShowDialog(Dialog, _ => _canDrag = !_taking);

    /// <summary>The frame shows background <paramref name="n"/>; any other number changes nothing.</summary>
    public void SetBackground(int n)
    {
        if (n < 0 || n >= Backgrounds.Count || _frame?.Node.Get<Image>() is not { } image) return;
        image.Picture = Backgrounds[n];
    }

    public override void OnDrop() => NextButton?.SetActive(_stickerCount > 0 && !_taking);

    /// <summary>The camera: photographs the frame once; no sticker can be taken meanwhile.</summary>
    public void TakeScreenshot()
    {
        if (_taking) return;
        _taking = true;
        _canDrag = false;
        if (NextButton?.Get<Button>() is { } button) button.Interactable = false;
        StartRoutine(Capture());
    }

    IEnumerator Capture()
    {
        Picture? shot = null;
        if (_frame != null)
        {
            var r = Utils.GetScreenCoordinates(_frame);
            var area = new RectInt((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            bool done = false;
            Game.Capture.CaptureAtEndOfFrame(area, p => { shot = p; done = true; });
            yield return Wait.Until(() => done);
        }
        yield return null;
        bool saved = true;
        byte[] png = shot != null ? Png.Encode(shot, PngChannels.Rgb) : Array.Empty<byte>();
        if (png.Length > 0 && !Game.Storage.WriteAllBytes(FileName, png))
        {
            // The learner's picture is lost, but not her newspaper: it shows with an empty frame.
            Game.Log.Warn($"ImageDraw: the picture could not be saved to {ImagePath ?? FileName}; the newspaper shows without it");
            saved = false;
        }
        if (_gameController is Willakuq lesson) lesson.ShowFullNewspaper(saved);
        else _gameController?.Next();
    }

    /// <summary>The saved picture, or null when there is none (or it cannot be read).</summary>
    public static Picture? GetImage()
    {
        if (!Game.Storage.Exists(FileName)) return null;
        return Png.Decode(Game.Storage.ReadAllBytes(FileName), FileName);
    }

    /// <summary>Goes at once, without sliding out: the finished newspaper takes its place.</summary>
    public override void Hide() => EntityHide();

    public override bool Completed() => throw new NotImplementedException();
}
