/*
 * Builds two full-size panels under one page, the sign-in form (Close) and the welcome (Open), and
 * hands both to a Login component with the form's fields and main button. The welcome starts
 * hidden, its start button leads to the units, and signing out swaps the panels back. The
 * registration form is added last and opened from the sign-in form.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The menu's main page: the sign-in form, the welcome once in, and the registration over them.</summary>
public static class SignInPage
{
    const float Width = 860;

    public static void Build(Node page, Menu menu)
    {
        // Sits on the page, the parent of both panels, so hiding either one leaves it active.
        var login = page.Add<Login>();

        // The sign-in form: the account, then what to do with it.
        var close = page.Full("Close");
        var card = close.Card("Card").Place(Anchor.Centre).Size(1000, 700);
        MenuScene.Heading(card.Node, "iniciar sesión", 920).Apart();
        card.Node.Column(Style.Gap, new LayoutPadding(0, 0, 140, 0), controlWidth: false, align: ChildAlignment.UpperCenter);
        login.Mail = MenuScene.Field(card.Node, "Mail", "correo", Width, ContentType.EmailAddress);
        login.Pass = MenuScene.Field(card.Node, "Pass", "contraseña", Width, ContentType.Password);
        // The card's column does not control widths, so this group sets its own, 860 like the
        // fields, to line up with them.
        var actions = card.Node.Group("Actions").Size(Width, 0);
        actions.Column(Style.Gap, new LayoutPadding(0, 0, 8, 0));
        login.Log = MenuScene.Button(actions, "Log", "iniciar sesión", Style.ButtonPrimary, "Pictures/key").Tall(Style.ButtonHeight);
        var row = actions.Group("Row");
        row.Row(Style.Gap, expandHeight: false);
        var register = MenuScene.Button(row, "Register", "registrarse", Style.Sun, "Pictures/memo").Tall(Style.ButtonHeight);
        var forget = MenuScene.Button(row, "Forget", "olvidar cuenta", Style.ButtonQuiet).Tall(Style.ButtonHeight);
        forget.Clicked.Add(login.ForgetForm);

        // What the learner sees once in: a welcome and a big start button.
        var open = page.Full("Open");
        var welcome = open.Card("Card").Place(Anchor.Centre, new Vector2(0, 20)).Size(1000, 600);
        MenuScene.Heading(welcome.Node, "hola", 920); // the greeting in the learner's language
        // Starts just below the heading, which is placed at Style.Padding from the top and is 72
        // high.
        welcome.Node.Text("Welcome", Style.BodySize, Style.Ink).Key("bienvenida")
            .Place(Anchor.Top, new Vector2(0, -Style.Padding - 72)).Size(920, 56);
        welcome.Node.Picture("Picture", "Pictures/waving-hand", 140).Place(Anchor.Top, new Vector2(0, -176));
        var start = MenuScene.Button(welcome.Node, "Start", "empezar", Style.ButtonNext, "Pictures/point-right")
            .Place(Anchor.Top, new Vector2(0, -330)).Size(600, 140);
        start.Clicked.Add(menu.ShowUnits);
        // Placed by hand under the start button, which begins 330 down and is 140 high, plus one
        // gap.
        var signOut = MenuScene.Button(welcome.Node, "SignOut", "cerrar sesión", Style.ButtonQuiet, "Pictures/door")
            .Place(Anchor.Top, new Vector2(0, -330 - 140 - Style.Gap)).Size(Style.ButtonWideWidth, Style.ButtonHeight - 16);
        signOut.Clicked.Add(() => { open.SetActive(false); close.SetActive(true); });
        open.SetActive(false);
        login.Open = open;
        login.Close = close;

        // Built after both panels so that its dimmed screen lies over them.
        var registration = RegistrationPage.Build(page, login);
        register.Clicked.Add(() => registration.SetActive(true));
    }
}
