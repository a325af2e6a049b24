using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Willakuq;

/// <summary>
/// The newspaper page with its two sides, A and B, filled from the tesk file "newspaper". The first visit
/// is a reading: it spins in, the narrator introduces it, and the next control appears once side B has been
/// seen. After the photo it comes back as the finished newspaper, its picture in the frame.
/// </summary>
public class Newspaper : Panel
{
    public List<TextLabel> Texts = new();
    public Node? NextButton;
    public Node? PanelA, PanelB;
    public Image? Photo;
    /// <summary>True once the picture has been put in: the page is the finished newspaper.</summary>
    public bool Full;

    public const string Dialog = "newspaperdialog";
    public const int Spins = 4;
    public const float SpinTime = 1.5f;

    protected override void OnCreate()
    {
        base.OnCreate();
        NextButton = Node.Find("NextButton");
        PanelA = Node.Find("A");
        PanelB = Node.Find("B");
        // The photo may sit in a frame on side A: any descendant of that name (the page itself excluded).
        Photo = Node.Children.Select(c => c.FindDeep("Photo")).FirstOrDefault(n => n != null)?.Get<Image>();
        Photo?.Node.SetActive(false);
        NextButton?.SetActive(false);
    }

    public override void Show()
    {
        base.Show();
        ShowA();
        _rectTransform.AnchoredPosition = _initPosition;
        var slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out slices);
        for (int k = 0; k < Texts.Count; k++)
            if (Texts[k] != null) Texts[k].Text = k < slices.Length ? slices[k] : "";
    }

    public void ShowA()
    {
        PanelA?.SetActive(true);
        PanelB?.SetActive(false);
    }

    public void ShowB()
    {
        PanelB?.SetActive(true);
        PanelA?.SetActive(false);
        if (!Full) NextButton?.SetActive(true);
    }

    public override void Initialize()
    {
        _gameController?.ShowDialog(Dialog);
        StartRoutine(Utils.SpinAppear(_rectTransform, Spins, SpinTime));
    }

    /// <summary>The finished newspaper: the picture in its frame (an empty frame without one), side A in
    /// front. Its next control stays away: the lesson moves on by itself from here.</summary>
    public void ShowFullNewspaper(Picture? sprite)
    {
        if (Photo != null)
        {
            Photo.Picture = sprite;
            Photo.Node.SetActive(sprite != null);
        }
        Full = true;
        NextButton?.SetActive(false);
        ShowA();
    }

    public override void Hide() => AnimateHide(1600);

    public override bool Completed() => throw new NotImplementedException();
}
