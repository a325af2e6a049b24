using System.Globalization;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The units page: a card per unit side by side, a button per lesson in each.</summary>
public static class UnitsPage
{
    const float CardHeight = 580, HeadingHeight = 72;

    // Three units side by side take 520 each; a fourth makes them narrower so all fit between the margins.
    static float CardWidth => MenuScene.UnitLessons.Length > 3 ? 420 : 520;
    static float LessonWidth => CardWidth - 80;

    public static void Build(Node page, Menu menu)
    {
        page.Row(Style.Gap, new LayoutPadding(0, 0, 0, 40), controlWidth: false, controlHeight: false, expandWidth: false,
            expandHeight: false, align: ChildAlignment.MiddleCenter);
        for (int u = 0; u < MenuScene.UnitLessons.Length; u++)
        {
            var card = page.Card($"Unit {u + 1}").Size(CardWidth, CardHeight);
            var heading = card.Node.Text("Caption", Style.HeadingSize, Style.Teal, style: Platform.Text.FontStyle.Bold)
                .TopBand(HeadingHeight, Style.Padding, Style.Padding, Style.Padding).Apart();
            var unitLabel = heading.Node.Add<UnitLabel>();
            unitLabel.key = "unidad";
            unitLabel._sufix = (u + 1).ToString(CultureInfo.InvariantCulture);
            card.Node.Column(Style.Gap + 8, new LayoutPadding(0, 0, Style.Padding + HeadingHeight + Style.Gap, 0),
                controlWidth: false, controlHeight: false, align: ChildAlignment.UpperCenter);

            var lessons = MenuScene.UnitLessons[u];
            for (int i = 0; i < lessons.Length; i++)
            {
                var (sceneName, key, picture) = lessons[i];
                // Teal and orange alternate like a chequerboard over the units.
                var face = (i + u) % 2 == 0 ? Style.Teal : Style.Orange;
                var button = MenuScene.Button(card.Node, sceneName, key, face, picture).Size(LessonWidth, Style.ButtonHeight);
                // A lesson not in the game yet says so instead of failing to load.
                if (Game.Scenes.Exists(sceneName)) button.Node.Add<AutoScene>();
                else button.Node.Add<PrintKey>().key = MenuScene.ComingSoonKey;
            }
        }
        MenuScene.Back(page, menu).Apart();
    }
}
