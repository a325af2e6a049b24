using System.Numerics;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World3D;
using static Vorlek.Platform.Tests.World3D.WorldFixture;

namespace Vorlek.Platform.Tests.World3D;

public class RaycastTests
{
    readonly WorldFixture _f = new();

    [Fact]
    public void TheCameraSeesWhatItLooksAtInTheMiddleOfTheScreen()
    {
        var mid = new Vector2(640, 360);
        var target = new Vector3(0, 1, 0);
        var s = _f.Camera.WorldToScreenPoint(target);
        Assert.Equal(640, s.X, 2);
        Assert.Equal(360, s.Y, 2);
        Assert.Equal(Vector3.Distance(_f.Camera.Transform.Position, target), s.Z, 3);
        var ray = _f.Camera.ScreenPointToRay(mid);
        Near(Vector3.Normalize(target - _f.Camera.Transform.Position), ray.Direction, 1e-4f);
        // Up on the screen is up in the world; a point behind the camera has a negative depth.
        Assert.True(_f.ScreenOf(new Vector3(0, 2, 0)).Y > 360);
        Assert.True(_f.ScreenOf(new Vector3(1, 1, 0)).X > 640);
        Assert.True(_f.Camera.WorldToScreenPoint(new Vector3(0, 2, 12)).Z < 0);
    }

    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "floor", new Vector3(1.3f, 0, 0.7f) },
        { "turned box", new Vector3(-2.2f, 1.6f, 0.4f) },
        { "ball", new Vector3(2.5f, 1.4f, 0.2f) },
        { "card", new Vector3(0.3f, 2.4f, -1f) },
    };

    /// <summary>A scene of four shapes placed, turned and scaled; the point is on the named one's surface.</summary>
    void BuildShapes()
    {
        var floor = _f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 6));
        floor.Node.Add<BoxCollider3D>();
        var turned = new Node("turned box", _f.Root);
        turned.Transform.LocalPosition = new Vector3(-2.2f, 1.2f, 0);
        turned.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        turned.Transform.LocalScale = new Vector3(2, 1.6f, 1);
        turned.Add<BoxCollider3D>().Size = new Vector3(0.5f, 1, 0.8f);
        var ball = new Node("ball", _f.Root);
        ball.Transform.LocalPosition = new Vector3(2.5f, 1, -0.2f);
        ball.Transform.LocalScale = new Vector3(1.2f);
        ball.Add<SphereCollider3D>().Radius = 0.5f;
        var card = MeshRenderer.Create("card", _f.Root, Mesh.Quad(2, 1), new Material("card"), new Vector3(0.3f, 2.4f, -1f));
        card.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        card.Node.Add<MeshCollider3D>();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ARayThroughThePixelOfAPointHitsThatPointOnItsShape(string shape, Vector3 aimed)
    {
        BuildShapes();
        // The aimed points lie on the surfaces facing the camera: find the exact surface point along the ray.
        var ray = _f.Camera.ScreenPointToRay(_f.ScreenOf(aimed));
        Assert.True(Physics3D.Raycast(ray, out var hit));
        Assert.Equal(shape, hit.Node.Name);
        Assert.True(Vector3.Dot(hit.Normal, ray.Direction) < 0, "the normal faces the camera");
        Assert.Equal(Vector3.Distance(ray.Origin, hit.Point), hit.Distance, 3);
        // The hit lies on the line of sight of the aimed pixel.
        var back = _f.ScreenOf(hit.Point);
        Assert.True(Vector2.Distance(back, _f.ScreenOf(aimed)) < 0.05f, $"{back} vs {_f.ScreenOf(aimed)}");
    }

    [Fact]
    public void TheNearestLiveColliderWinsAndMissesReportNothing()
    {
        var far = _f.Box("far", new Vector3(0, 1, -2), Vector3.One);
        far.Node.Add<BoxCollider3D>();
        var near = _f.Box("near", new Vector3(0, 1, 2), Vector3.One);
        var nearCollider = near.Node.Add<BoxCollider3D>();
        var ray = _f.Camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Physics3D.Raycast(ray, out var hit));
        Assert.Equal("near", hit.Node.Name);
        Near(new Vector3(0, 1.3125f, 2.5f), hit.Point, 1e-3f);   // the front face, on the line of sight
        Assert.Equal(new[] { "near", "far" }, Physics3D.RaycastAll(ray).Select(h => h.Node.Name));

        Assert.False(Physics3D.Raycast(ray, out _, maxDistance: 4));      // both beyond 4 units
        nearCollider.Enabled = false;
        Assert.True(Physics3D.Raycast(ray, out hit));
        Assert.Equal("far", hit.Node.Name);
        far.Node.SetActive(false);
        Assert.False(Physics3D.Raycast(ray, out _));
        Assert.False(Physics3D.Raycast(_f.Camera.ScreenPointToRay(new Vector2(5, 715)), out _));
    }

    /// <summary>A world canvas 800×400 units big, 0.005 world units a unit, standing at (0, 1, 0), with a button.</summary>
    (Canvas Canvas, Button Button, List<string> Clicks) Sign()
    {
        var node = new Node("Sign", _f.Root, ui: true);
        var canvas = node.Add<Canvas>();
        canvas.WorldSpace = true;
        node.Rect!.SizeDelta = new Vector2(800, 400);
        node.Transform.LocalPosition = new Vector3(0, 1, 0);
        node.Transform.LocalScale = new Vector3(0.005f);
        node.Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        var image = new Node("Button", node).Add<Image>();
        image.Rect!.SizeDelta = new Vector2(300, 120);
        image.Rect.AnchoredPosition = new Vector2(200, 0);   // right of the sign's centre
        var clicks = new List<string>();
        var button = image.Node.Add<Button>();
        button.Clicked.Add(() => clicks.Add("click"));
        _f.Host.Step();
        return (canvas, button, clicks);
    }

    Vector2 ScreenOfSignPoint(Canvas c, Vector2 local) => _f.ScreenOf(c.Node.Transform.TransformPoint(new Vector3(local, 0)));

    [Fact]
    public void AButtonOnAWorldCanvasIsPressedThroughTheCamera()
    {
        var (sign, button, clicks) = Sign();
        var ui = UiSystem.Of(_f.Host.Engine);
        var onButton = ScreenOfSignPoint(sign, new Vector2(200, 0));
        var beside = ScreenOfSignPoint(sign, new Vector2(-200, 0));
        Assert.Equal(button.Node, ui.NodeAt(onButton));
        Assert.Null(ui.NodeAt(beside));
        _f.Host.Click(beside);
        _f.Host.Click(onButton);
        Assert.Equal(new[] { "click" }, clicks);

        // A collider in front of the sign hides the button; an interface over the screen takes the press first.
        var wall = new Node("wall", _f.Root);
        wall.Transform.LocalPosition = new Vector3(0, 1, 3);
        var wallCollider = wall.Add<BoxCollider3D>();
        wallCollider.Size = new Vector3(6, 6, 0.1f);
        Assert.Null(ui.NodeAt(onButton));
        wallCollider.Enabled = false;
        var screen = Canvas.CreateRoot("Screen");
        var cover = new Node("Cover", screen.Node).Add<Image>();
        cover.Rect!.Stretch();
        Assert.Equal(cover.Node, ui.NodeAt(onButton));
        Assert.Equal(new Node[] { cover.Node, button.Node }, ui.RaycastAll(onButton).Select(g => g.Node));
        _f.Host.Click(onButton);
        Assert.Single(clicks);
    }

    [Fact]
    public void AWorldCanvasIsDrawnInItsOwnPlaneAndNotOverTheScreen()
    {
        var (sign, _, _) = Sign();
        var text = new Node("Text", sign.Node).Add<TextLabel>();
        text.Rect!.SizeDelta = new Vector2(300, 60);
        text.Text = "Una respuesta bastante larga para caber en tan poco espacio";
        text.BestFit = true; text.MinSize = 10; text.MaxSize = 90;
        _f.Host.Step();
        Assert.Equal(0, _f.Host.Engine.DrawList.Count);   // nothing on the screen list
        Assert.Equal(1, _f.Frame.CanvasCount);
        var drawn = _f.Frame.Canvases[0];
        Assert.Same(sign, drawn.Canvas);
        // The button's quad spans its rectangle in plane units, centred 200 units right.
        var quad = drawn.Quads.Quads[0];
        Assert.Equal(50, quad.P0.X, 2); Assert.Equal(-60, quad.P0.Y, 2);
        Assert.Equal(350, quad.P2.X, 2); Assert.Equal(60, quad.P2.Y, 2);
        Assert.InRange(text.ChosenSize, 10, 89);   // best fit picked a smaller size and it can be read back
        Assert.Contains(_f.Frame.Blended, b => b.Canvas == 0);
    }
}
