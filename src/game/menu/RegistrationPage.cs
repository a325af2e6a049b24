using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The registration form over a dimmed sign-in; closing it closes its container.</summary>
public static class RegistrationPage
{
    const float FieldWidth = 600;

    /// <summary>Builds the form (hidden until <paramref name="login"/>'s register button opens it) and returns its container.</summary>
    public static Node Build(Node page, Login login)
    {
        var container = page.Full("Registration");
        var dim = container.Add<Image>();
        dim.Color = Style.Dim; // also keeps presses from reaching the sign-in below
        var form = container.Card("Form").Place(Anchor.Centre).Size(1360, 840);
        var create = form.Node.Add<Create>();
        MenuScene.Heading(form.Node, "registrarse", 1280).Apart();
        form.Node.Column(Style.Gap, new LayoutPadding(64, 64, 130, 0));

        // Two columns of fields, the child's name first.
        var fields = form.Node.Group("Fields");
        fields.Grid(new Vector2(FieldWidth, MenuScene.FieldHeight), new Vector2(Style.Gap, Style.GapSmall + 8), columns: 2);
        create.Name = MenuScene.Field(fields, "Name", "nombre", FieldWidth);
        create.Lastname = MenuScene.Field(fields, "Lastname", "apellido", FieldWidth);
        create.Mail = MenuScene.Field(fields, "Mail", "correo", FieldWidth, ContentType.EmailAddress);
        create.Pass = MenuScene.Field(fields, "Pass", "contraseña", FieldWidth, ContentType.Password);
        create.Age = MenuScene.Field(fields, "Age", "edad", FieldWidth, ContentType.IntegerNumber);
        create.Code = MenuScene.Field(fields, "Code", "código", FieldWidth);

        // Girl or boy, each in the middle of its half; nothing chosen for the child in advance.
        var sexRow = form.Node.Group("Sex").Tall(Style.ButtonHeight);
        sexRow.Row(0, controlWidth: false, controlHeight: false, expandHeight: false, align: ChildAlignment.MiddleCenter);
        var sex = sexRow.Add<ToggleGroup>();
        sex.AllowNone = true;
        sex.Toggle("F", "niña", "Pictures/girl", 420);
        sex.Toggle("M", "niño", "Pictures/boy", 420);
        create.Sex = sex;

        var buttons = form.Node.Group("Buttons");
        buttons.Row(Style.Gap, expandHeight: false);
        var cancel = MenuScene.Button(buttons, "Cancel", "cancelar", Style.ButtonQuiet, Style.ArrowBack).Tall(Style.ButtonHeight);
        cancel.Clicked.Add(create.Hide);
        create.CreateButton = MenuScene.Button(buttons, "CreateButton", "registrarse", Style.ButtonPrimary, Style.Check).Tall(Style.ButtonHeight);
        create.LoginPanel = login;
        return container;
    }
}
