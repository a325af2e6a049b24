using System.Collections;
using System.Globalization;
using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>
/// The registration form. On success the account is remembered, the sign-in form shows it and this form
/// closes. Hidden at start; whatever opens it activates its container, which empties it.
/// </summary>
public class Create : Behaviour
{
    // Hides the component's node name on purpose: the form field keeps its given name.
    public new InputField? Name;
    public InputField? Lastname;
    public InputField? Mail;
    public InputField? Pass;
    public InputField? Age;
    /// <summary>One toggle per option; the chosen toggle's node name is the value sent.</summary>
    public ToggleGroup? Sex;
    public InputField? Code;
    public Button? CreateButton;
    public Login? LoginPanel;

    /// <summary>True while a registration is under way: a second press sends nothing.</summary>
    public bool Sending { get; private set; }

    /// <summary>Said when the age is not a whole number (a lone "-" passes the integer filter while typing).</summary>
    public const string AgeNotANumber = "Escriba la edad con números";

    protected override void OnCreate()
    {
        Utils.NeedService();
        if (Age != null) Age.ContentType = ContentType.IntegerNumber;
        CreateButton?.Clicked.Add(OnCreateUser);
        Hide();
    }

    protected override void OnDestroyed() => Utils.ReleaseService();

    protected override void OnEnabled()
    {
        foreach (var field in new[] { Name, Lastname, Mail, Pass, Age })
            field?.SetTextWithoutNotify("");
        if (CreateButton != null) CreateButton.Interactable = true;
    }

    /// <summary>Closes the whole container of the form.</summary>
    public void Hide() => (Node.Parent ?? Node).SetActive(false);

    public void OnCreateUser()
    {
        if (Sending) return;
        string name = Name?.Text ?? "", lastname = Lastname?.Text ?? "", mail = Accounts.Composed(Mail?.Text ?? ""),
            pass = Pass?.Text ?? "", age = Age?.Text ?? "", code = Code?.Text ?? "";
        string sex = Sex?.Chosen?.Node.Name ?? "";
        // No sex chosen counts as a missing field: the service would refuse the form anyway.
        if (name.Length == 0 || lastname.Length == 0 || mail.Length == 0 || pass.Length == 0 || age.Length == 0 || code.Length == 0 || sex.Length == 0)
        {
            Feedback.Print("Complete los campos");
            return;
        }
        if (!Utils.IsEmail(mail))
        {
            Game.Log.Info("No E-mail");
            Mail?.Focus();
            return;
        }
        if (!int.TryParse(age, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int years))
        {
            Feedback.Print(AgeNotANumber);
            Age?.Focus();
            return;
        }
        if (CreateButton != null) CreateButton.Interactable = false;
        var form = new WebForm();
        form.AddField("name", name);
        form.AddField("lastname", lastname);
        form.AddField("mail", mail);
        form.AddField("password", pass);
        form.AddField("age", years.ToString(CultureInfo.InvariantCulture));
        form.AddField("sex", sex);
        form.AddField("code", code);
        StartRoutine(Send(form, mail, pass));
    }

    // What is remembered is what was sent, whatever the fields hold by the time the answer comes.
    IEnumerator Send(WebForm form, string mail, string pass)
    {
        Sending = true;
        try
        {
            yield return Accounts.Post("create", form, (request, ok) => OnAnswer(request, ok, mail, pass));
        }
        finally { Sending = false; }
    }

    void OnAnswer(LoadedRequest request, bool succeeded, string mail, string pass)
    {
        string[] fields = request.Text.Split('|');
        if (!succeeded) Feedback.Print("ERROR");
        else if (fields.Length < 2) Feedback.Print("ERROR - NO DATA");
        else if (fields[0] == "OK")
        {
            Login.Remember(mail, pass);
            Feedback.Print("Usuario creado");
            Game.Settings.Save();
            LoginPanel?.FillFields();
            Hide();
            return;
        }
        else Feedback.Print("ERROR - " + fields[1]);
        if (CreateButton != null) CreateButton.Interactable = true;
    }
}
