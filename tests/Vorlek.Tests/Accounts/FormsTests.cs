/*
 * Drives the start menu's sign-in and registration forms by node path, as a player would, and
 * checks toasts, visible panels and what is stored on disk. Before a test, InitializeAsync starts
 * an account server on its own data folder and writes its address to the shared
 * Utils.ServiceBaseAddress; a test then opens one or more menus with Game, fills the forms through
 * Register or SignInWith, and reads the outcome with NextToast. Menus opened in one test share the
 * server, but each device name has its own settings and credentials. DisposeAsync stops the server
 * and removes the folder tree.
 */
using Microsoft.Extensions.Logging;
using Vorlek.Accounts;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using Vorlek.Tests.StartMenu;

namespace Vorlek.Tests.Accounts;

/// <summary>The service address is one value for the whole program, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AccountServiceCollection { public const string Name = "account service"; }

/// <summary>The sign-in and registration forms of the start menu against the real account service on loopback.</summary>
[Collection(AccountServiceCollection.Name)]
public sealed class FormsTests : IAsyncLifetime
{
    /// <summary>
    /// Both prefixes end in a slash because the tests append the rest of the node path to them
    /// directly.
    /// </summary>
    const string SignIn = "Main/Close/Card/";
    const string Form = "Main/Registration/Form/";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives every case
    /// an empty folder: no account or stored password carries over from another one.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlek-forms-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null if the start in InitializeAsync throws, which is why DisposeAsync checks it.
    /// </summary>
    RunningAccountServer? _server;

    public async Task InitializeAsync()
    {
        _server = await AccountServer.StartAsync(new AccountServerOptions
        {
            DataDirectory = Path.Combine(_dir, "service"),
            PasswordHashIterations = 1000,
            ConfigureLogging = l => l.ClearProviders(),
        });
        // Can only be set once the server runs, since the address is read from the running server,
        // and must be set before a form sends anything.
        Utils.ServiceBaseAddress = _server.BaseAddress.ToString();
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its data directory lies inside the folder deleted next. An
        // IOException during the delete is swallowed, so a file still held open leaves a folder
        // behind instead of failing the test.
        if (_server != null) await _server.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The device name picks the folder that holds both settings and credentials. Calling it again
    /// with the same name acts as a restart of that install, while another name acts as a second
    /// device with nothing stored. The name "service" must not be used, as the server keeps its
    /// data there.
    /// </summary>
    MenuFixture Game(string device = "device", bool online = true)
    {
        string folder = Path.Combine(_dir, device);
        var log = new Log { ToStderr = false };
        return new MenuFixture(Settings.Open(folder, log), CredentialStore.Open(folder, log), online: online).Open();
    }

    /// <summary>
    /// Starts from the sign-in form and returns after pressing the create button, without looking
    /// at the answer. Callers note Toasts.Count beforehand and pass it to NextToast. The default
    /// age, sex and code make a registration the service accepts, so a test changes only the value
    /// it is about.
    /// </summary>
    static void Register(MenuFixture menu, string name, string mail, string pass, string age = "9", string sex = "F", string code = "AULA-3")
    {
        menu.Tap(SignIn + "Actions/Row/Register");
        Assert.True(menu.Shown("Main/Registration"));
        menu.TypeInto(Form + "Fields/Name", name);
        menu.TypeInto(Form + "Fields/Lastname", "Quispe");
        menu.TypeInto(Form + "Fields/Mail", mail);
        menu.TypeInto(Form + "Fields/Pass", pass);
        menu.TypeInto(Form + "Fields/Age", age);
        menu.TypeInto(Form + "Fields/Code", code);
        menu.Tap(Form + "Sex/" + sex);
        menu.Tap(Form + "Buttons/CreateButton");
    }

    static void SignInWith(MenuFixture menu, string mail, string pass)
    {
        menu.TypeInto(SignIn + "Mail", mail);
        menu.TypeInto(SignIn + "Pass", pass);
        menu.Tap(SignIn + "Actions/Log");
    }

    string Field(MenuFixture menu, string path) => menu.Get<InputField>(path).Text;

    [Fact]
    public void RegisterThenSignInOpensTheAppAndTheAccountSurvivesARestart()
    {
        var menu = Game();
        // The count taken before the press marks where NextToast starts, so an earlier toast
        // cannot be mistaken for the answer.
        int before = menu.Toasts.Count;
        Register(menu, "Rosa", "rosa@escuela.pe", "llama123");
        Assert.False(menu.Get<Button>(Form + "Buttons/CreateButton").Interactable); // no second post while the first runs
        Assert.Equal("Usuario creado", menu.NextToast(before));
        Assert.False(menu.Shown("Main/Registration"));
        // A successful registration hands its address and password to the sign-in form, so the tap
        // on Log below needs no typing.
        Assert.Equal("rosa@escuela.pe", Field(menu, SignIn + "Mail"));
        Assert.Equal("llama123", Field(menu, SignIn + "Pass"));

        before = menu.Toasts.Count;
        // Looked at in the frame of the tap: no answer can be in before the next frame starts.
        menu.Host.Click(MenuFixture.Centre(menu.Node(SignIn + "Actions/Log")));
        Assert.True(menu.Shown("Main/Close")); // still waiting for the answer
        Assert.Equal("Bienvenid@ Rosa", menu.NextToast(before));
        Assert.True(menu.Shown("Main/Open"));
        Assert.False(menu.Shown("Main/Close"));
        // The texts are collected so that a failure prints the warnings themselves and not just
        // that there were some.
        var errors = menu.Engine.Log.Recent.Where(l => l.Level >= Vorlek.Platform.LogLevel.Warning).Select(l => l.Text);
        Assert.True(!errors.Any(), string.Join("\n", errors));

        // A new start of the game with the same data folder fills the form again; the password is not in the settings file.
        var again = Game();
        Assert.Equal("rosa@escuela.pe", Field(again, SignIn + "Mail"));
        Assert.Equal("llama123", Field(again, SignIn + "Pass"));
        // Read from disk, not through Settings, so neither the key PASS nor its value can be
        // hidden by the class that reads it.
        string settings = File.ReadAllText(Path.Combine(_dir, "device", Settings.FileName));
        Assert.Contains("rosa@escuela.pe", settings);
        Assert.DoesNotContain("PASS", settings);
        Assert.DoesNotContain("llama123", settings);

        // Forgetting empties the form, now and at the next start.
        again.Tap(SignIn + "Actions/Row/Forget");
        Assert.Equal("", Field(again, SignIn + "Mail"));
        Assert.Equal("", Field(again, SignIn + "Pass"));
        // A third start on the same folder shows that forgetting also cleared the stored values,
        // not just the visible fields.
        var third = Game();
        Assert.Equal("", Field(third, SignIn + "Mail"));
        Assert.Equal("", Field(third, SignIn + "Pass"));
        Assert.False(third.Engine.Credentials.Has("PASS"));
    }

    [Fact]
    public void AWrongPasswordShowsTheServiceReasonAndTheFormStays()
    {
        var menu = Game();
        int before = menu.Toasts.Count;
        Register(menu, "Elian", "elian@escuela.pe", "condor77");
        menu.NextToast(before);

        // A device with an empty folder knows the account only through the service, so nothing is
        // prefilled.
        var other = Game("other device");
        before = other.Toasts.Count;
        // Two things differ from the registration: the case of the address and the last digit of
        // the password. The sign-in at the end retypes only the password and succeeds with ELIAN
        // still in capitals, so the refusal here comes from the password alone.
        SignInWith(other, "ELIAN@escuela.pe", "condor78");
        Assert.Equal("ERROR - " + Reasons.WrongCredentials, other.NextToast(before));
        Assert.True(other.Shown("Main/Close"));
        Assert.False(other.Shown("Main/Open"));
        Assert.Equal("condor78", Field(other, SignIn + "Pass"));
        // A refused sign-in must not store the address; GetString gives an empty string for it
        // here.
        Assert.Equal("", other.Engine.Settings.GetString("MAIL"));

        before = other.Toasts.Count;
        menu = other;
        menu.TypeInto(SignIn + "Pass", "condor77");
        menu.Tap(SignIn + "Actions/Log");
        Assert.Equal("Bienvenid@ Elian", menu.NextToast(before));
    }

    [Fact]
    public void ARegistrationTheServiceRefusesShowsItsReasonAndCanBeSentAgain()
    {
        var menu = Game();
        int before = menu.Toasts.Count;
        // 200 is a number, so it passes the form's own check and is refused by the service;
        // compare "-", which the form stops before sending.
        Register(menu, "Ana", "ana@escuela.pe", "pasto9", age: "200");
        Assert.Equal("ERROR - " + Reasons.BadAge, menu.NextToast(before));
        Assert.True(menu.Shown("Main/Registration"));
        // The button is disabled while a post runs, so it has to come back after a refusal or the
        // learner could not correct the age and retry.
        Assert.True(menu.Get<Button>(Form + "Buttons/CreateButton").Interactable);
        Assert.Equal("", menu.Engine.Settings.GetString("MAIL"));
    }

    [Fact]
    public async Task WithTheServiceStoppedBothFormsSayError()
    {
        var menu = Game();
        // The address still points to the stopped server, so the request gets no answer and the
        // toast is a bare "ERROR" without a reason after it.
        await _server!.StopAsync();
        menu.Engine.MakeCurrent(); // the await may resume on another thread
        int before = menu.Toasts.Count;
        SignInWith(menu, "rosa@escuela.pe", "llama123");
        Assert.Equal("ERROR", menu.NextToast(before));
        Assert.True(menu.Shown("Main/Close"));

        before = menu.Toasts.Count;
        Register(menu, "Rosa", "rosa@escuela.pe", "llama123");
        Assert.Equal("ERROR", menu.NextToast(before));
        Assert.True(menu.Get<Button>(Form + "Buttons/CreateButton").Interactable);
    }

    [Fact]
    public void OfflineTheSignInOpensAtOnceWithoutSendingOrStoring()
    {
        var menu = Game(online: false);
        // Both fields are left empty on purpose: offline, the menu opens without the "Complete los
        // campos" check that applies online.
        menu.Tap(SignIn + "Actions/Log");
        Assert.True(menu.Shown("Main/Open"));
        Assert.False(menu.Shown("Main/Close"));
        Assert.Empty(menu.Toasts);
        // HasKey is stricter than comparing GetString with an empty string, because it also rules
        // out a stored empty address.
        Assert.False(menu.Engine.Settings.HasKey("MAIL"));
    }

    [Theory]
    [InlineData("rosa@escuela.pe", "")]
    [InlineData("", "llama123")]
    public void ASignInWithAnEmptyFieldAsksToCompleteIt(string mail, string pass)
    {
        var menu = Game();
        menu.TypeInto(SignIn + "Mail", mail);
        menu.TypeInto(SignIn + "Pass", pass);
        menu.Tap(SignIn + "Actions/Log");
        // Comparing the whole list also proves that exactly one toast appeared since the menu
        // opened.
        Assert.Equal(new[] { "Complete los campos" }, menu.Toasts);
        Assert.True(menu.Shown("Main/Close"));
    }

    [Theory]
    [InlineData("Name")]
    [InlineData("Lastname")]
    [InlineData("Pass")]
    [InlineData("Age")]
    [InlineData("Code")]
    [InlineData("Sex")]
    public void ARegistrationWithAnEmptyFieldAsksToCompleteIt(string empty)
    {
        var menu = Game();
        menu.Tap(SignIn + "Actions/Row/Register");
        // Every field but the one under test gets a valid text, so only that gap can cause the
        // toast. The device is new, so no code is remembered from an earlier registration.
        foreach (var (field, text) in new[] { ("Name", "Rosa"), ("Lastname", "Quispe"), ("Mail", "rosa@escuela.pe"), ("Pass", "llama123"), ("Age", "9"), ("Code", "AULA-3") })
            if (field != empty) menu.TypeInto(Form + "Fields/" + field, text);
        // Sex is tapped, not typed. Leaving it alone must count as empty, so the form may not
        // preselect a choice.
        if (empty != "Sex") menu.Tap(Form + "Sex/M");
        menu.Tap(Form + "Buttons/CreateButton");
        Assert.Equal(new[] { "Complete los campos" }, menu.Toasts);
        Assert.True(menu.Get<Button>(Form + "Buttons/CreateButton").Interactable);
        Assert.True(menu.Shown("Main/Registration"));
    }

    /// <summary>
    /// A null toast stands for the address without an at sign, which is answered by a log line and
    /// by focus on the Mail field; the age case is answered by a toast.
    /// </summary>
    [Theory]
    [InlineData("rosa.escuela.pe", "9", null)]
    [InlineData("rosa@escuela.pe", "-", Create.AgeNotANumber)]
    public void AnEMailWithoutAtOrAnAgeThatIsNoNumberSendsNothing(string mail, string age, string? toast)
    {
        var menu = Game();
        int before = menu.Toasts.Count;
        Register(menu, "Rosa", mail, "llama123", age: age);
        // One second of game time gives a wrongly sent request the chance to show an answer before
        // the checks.
        menu.Host.StepSeconds(1);
        Assert.True(menu.Get<Button>(Form + "Buttons/CreateButton").Interactable); // nothing was sent
        Assert.True(menu.Shown("Main/Registration"));
        if (toast == null)
        {
            Assert.Equal(before, menu.Toasts.Count);
            Assert.Contains(menu.Engine.Log.Recent, l => l.Text == "No E-mail");
            Assert.True(menu.Get<InputField>(Form + "Fields/Mail").IsFocused);
        }
        else Assert.Equal(toast, menu.Toasts.Last());
        // Nothing reached the service: the address is still free.
        before = menu.Toasts.Count;
        menu.TypeInto(Form + "Fields/Mail", "rosa@escuela.pe");
        menu.TypeInto(Form + "Fields/Age", "9");
        menu.Tap(Form + "Buttons/CreateButton");
        Assert.Equal("Usuario creado", menu.NextToast(before));
    }

    [Fact]
    public void APasswordAnOlderInstallLeftInTheSettingsMovesToTheProtectedStore()
    {
        string folder = Path.Combine(_dir, "device");
        // Plays the older install: the password is written to the plain settings and saved before
        // the game opens the same "device" folder.
        var old = Settings.Open(folder);
        old.SetString("MAIL", "abril@escuela.pe");
        old.SetString("PASS", "quinua5");
        old.Save();
        var menu = Game();
        Assert.Equal("abril@escuela.pe", Field(menu, SignIn + "Mail"));
        Assert.Equal("quinua5", Field(menu, SignIn + "Pass"));
        Assert.False(menu.Engine.Settings.HasKey("PASS"));
        Assert.DoesNotContain("quinua5", File.ReadAllText(Path.Combine(folder, Settings.FileName)));
        // A store opened anew from the folder shows that the password was written to disk, not
        // just held by the running game.
        Assert.Equal("quinua5", CredentialStore.Open(folder).GetString("PASS"));
    }

    [Fact]
    public void ReopeningTheRegistrationEmptiesItButKeepsTheCode()
    {
        var menu = Game();
        menu.Tap(SignIn + "Actions/Row/Register");
        menu.TypeInto(Form + "Fields/Name", "Rosa");
        menu.TypeInto(Form + "Fields/Code", "AULA-3");
        // Cancelled without sending, so the code is kept even when no registration was made.
        menu.Tap(Form + "Buttons/Cancel");
        Assert.False(menu.Shown("Main/Registration"));
        menu.Tap(SignIn + "Actions/Row/Register");
        Assert.Equal("", Field(menu, Form + "Fields/Name"));
        Assert.Equal("AULA-3", Field(menu, Form + "Fields/Code"));
    }

    [Theory]
    [InlineData("sign-in")]
    [InlineData("registration")]
    public void WhatWasSentIsRememberedAndAPressWhileItRunsSendsNothing(string which)
    {
        var menu = Game();
        int before = menu.Toasts.Count;
        if (which == "sign-in")
        {
            // The account is made on another device so that the menu under test has neither
            // address nor password stored before its own sign-in.
            var setup = Game("setup");
            int made = setup.Toasts.Count;
            Register(setup, "Rosa", "rosa@escuela.pe", "llama123");
            Assert.Equal("Usuario creado", setup.NextToast(made)); // the account exists before anyone signs in
            menu.TypeInto(SignIn + "Mail", "rosa@escuela.pe");
            menu.TypeInto(SignIn + "Pass", "llama123");
        }
        else
        {
            Register(menu, "Rosa", "rosa@escuela.pe", "llama123");
            Assert.Equal("Usuario creado", menu.NextToast(before));
            menu.Tap(SignIn + "Actions/Row/Register");
            // Code and sex are not entered again, yet the form must count as complete, so both
            // have to remain from Rosa's registration. Luz's different address and password show
            // that the new values replace the stored ones.
            foreach (var (field, text) in new[] { ("Name", "Luz"), ("Lastname", "Quispe"), ("Mail", "luz@escuela.pe"), ("Pass", "vicuna8"), ("Age", "8") })
                menu.TypeInto(Form + "Fields/" + field, text);
            before = menu.Toasts.Count;
        }
        // Mail and Pass lie directly under the sign-in card but under "Fields/" in the
        // registration form.
        string prefix = which == "sign-in" ? SignIn : Form + "Fields/";
        string mail = Field(menu, prefix + "Mail"), pass = Field(menu, prefix + "Pass");
        // The handler is called directly because the button is disabled during a post: the second
        // call tests the handler's own guard, not the button's.
        Action send = which == "sign-in" ? menu.Get<Login>("Main").OnLogin : menu.Get<Create>("Main/Registration/Form").OnCreateUser;
        var button = menu.Get<Button>(which == "sign-in" ? SignIn + "Actions/Log" : Form + "Buttons/CreateButton");

        send();
        Assert.False(button.Interactable); // waits for the answer
        menu.Get<InputField>(prefix + "Mail").Text = "otra@escuela.pe"; // the learner goes on typing meanwhile
        menu.Get<InputField>(prefix + "Pass").Text = "otra-clave";
        send();

        Assert.Equal(which == "sign-in" ? "Bienvenid@ Rosa" : "Usuario creado", menu.NextToast(before));
        menu.Host.StepSeconds(1);
        Assert.Equal(before + 1, menu.Toasts.Count); // one post, one answer
        Assert.Equal(mail, menu.Engine.Settings.GetString(Login.MailKey));
        Assert.Equal(pass, menu.Engine.Credentials.GetString(Login.PassKey));
        if (which == "sign-in") Assert.True(button.Interactable);
    }

    [Fact]
    public void AnEMailTypedWithCombiningAccentsIsTheSameAddressAsTheComposedOne()
    {
        var menu = Game();
        int before = menu.Toasts.Count;
        Register(menu, "José", "jose\u0301@escuela.pe", "llama123"); // é as e + a combining acute
        Assert.Equal("Usuario creado", menu.NextToast(before));
        // The address is stored composed: e followed by U+0301 has become the single character
        // U+00E9.
        Assert.Equal("jos\u00e9@escuela.pe", menu.Engine.Settings.GetString(Login.MailKey));

        var other = Game("other device");
        before = other.Toasts.Count;
        SignInWith(other, "jos\u00e9@escuela.pe", "llama123");
        Assert.Equal("Bienvenid@ José", other.NextToast(before));
        var third = Game("third device");
        before = third.Toasts.Count;
        // Combines both differences: a capital E with a combining accent must still reach the
        // account stored with the small composed letter, so accents and case are both evened out.
        SignInWith(third, "JOSE\u0301@escuela.pe", "llama123");
        Assert.Equal("Bienvenid@ José", third.NextToast(before));
    }
}
