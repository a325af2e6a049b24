/*
 * Puts one Atuq lesson in a headless run, gives it its own bubble picture and place, and lets it
 * say a sentence long enough to stretch the bubble. The checks read the live bubble from Talk, so
 * they cover what the lesson hands over and not only what it stores.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Atuq;

public class NarratorTests
{
    [Theory]
    [InlineData(0, 0)]     // Castilian: the bubble's own text size
    [InlineData(1, 36)]
    [InlineData(3, 36)]
    [InlineData(5, 36)]
    public void The_narrator_speaks_in_the_lessons_own_bubble_at_its_place(int language, int size)
    {
        var sprite = new Picture(280, 200, null, "bubble-atuq") { Border = new Vector4(56, 56, 104, 104) };
        var place = new Vector2(-400, 24);
        Vorlek.Atuq.Atuq lesson = null!;
        var run = new LessonRun("Atuq", s =>
        {
            var root = Canvas.CreateRoot("Atuq").Node;
            lesson = root.Add<Vorlek.Atuq.Atuq>();
            lesson.BubbleSprite = sprite;
            lesson.AnchoredPosition = place;
            _ = new Node("Panels", root, ui: true);
        });
        var host = run.Host;
        // The language goes into the settings before Load, so the lesson already finds it when it
        // is built.
        host.Engine.Settings.SetInt("LANGUAGE", language);
        run.Load();
        host.Step();

        lesson.Say("Hola, soy Atuq. Vivo en un cerro de Cusco y me gusta jugar con mis amigos.", 0, 0);
        host.Step(2);
        var bubble = Talk.Instance.CurrentSpeechBubble!;
        // A size of 0 in the cases stands for Style.BubbleSize, read at run time so that a change
        // of style does not break the case.
        int own = Vorlek.Style.BubbleSize;
        Assert.Equal(size == 0 ? own : size, bubble.TextField!.FontSize);
        Assert.Same(sprite, bubble.Node.GetInChildren<Image>()!.Picture);
        Assert.Equal(place, bubble.Node.Rect!.AnchoredPosition);
        // The bubble still grows with its words, which keep clear of the picture's tail.
        Assert.True(bubble.Node.Rect.Width > sprite.Width);
        var text = bubble.TextField.Rect!;
        // The text is as wide as the bubble less X and Z of the padding, compared to one decimal
        // place.
        Assert.Equal(bubble.Node.Rect.Width - lesson.BubblePadding.X - lesson.BubblePadding.Z, text.Width, 1);
    }
}
