using System.Collections;
using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>
/// The sign-in form: e-mail and password against the account service, then the app opens. Without any
/// network it opens at once. The e-mail is remembered in the settings, the password in the credential store.
/// </summary>
public class Login : Behaviour
{
    public const string MailKey = "MAIL";
    public const string PassKey = "PASS";

    public InputField? Mail;
    public InputField? Pass;
    public Button? Log;
    /// <summary>Shown once the learner may enter.</summary>
    public Node? Open;
    /// <summary>Hidden at that moment (the sign-in form).</summary>
    public Node? Close;

    public bool HasInternet => Game.Reachability.HasInternet;

    /// <summary>True while a sign-in is under way: the button waits, and a press sends nothing.</summary>
    public bool Sending { get; private set; }

    protected override void OnCreate()
    {
        Utils.NeedService();
        FillFields();
        Log?.Clicked.Add(OnLogin);
    }

    protected override void OnDestroyed() => Utils.ReleaseService();

    /// <summary>Shows the remembered account; a password an older install left in the plain settings moves to the protected store first.</summary>
    public void FillFields()
    {
        Game.Credentials.AdoptFromSettings(Game.Settings, PassKey);
        Mail?.SetTextWithoutNotify(Game.Settings.GetString(MailKey, ""));
        Pass?.SetTextWithoutNotify(Game.Credentials.GetString(PassKey, ""));
    }

    /// <summary>Bound to the control that forgets the remembered account.</summary>
    public void ForgetForm()
    {
        Game.Settings.DeleteKey(MailKey);
        Game.Settings.DeleteKey(PassKey);
        Game.Credentials.Delete(PassKey);
        Mail?.SetTextWithoutNotify("");
        Pass?.SetTextWithoutNotify("");
        Game.Settings.Save();
    }

    public void OnLogin()
    {
        if (Sending) return;
        if (!HasInternet)
        {
            Enter();
            return;
        }
        string mail = Accounts.Composed(Mail?.Text ?? ""), pass = Pass?.Text ?? "";
        if (mail.Length == 0 || pass.Length == 0)
        {
            Feedback.Print("Complete los campos");
            return;
        }
        var form = new WebForm();
        form.AddField("mail", mail);
        form.AddField("password", pass);
        StartRoutine(Send(form, mail, pass));
    }

    // What is remembered is what was sent, whatever the fields hold by the time the answer comes.
    IEnumerator Send(WebForm form, string mail, string pass)
    {
        Sending = true;
        if (Log != null) Log.Interactable = false;
        try
        {
            yield return Accounts.Post("logintesk", form, (request, ok) => OnAnswer(request, ok, mail, pass));
        }
        finally
        {
            Sending = false;
            if (Log != null) Log.Interactable = true;
        }
    }

    void OnAnswer(LoadedRequest request, bool succeeded, string mail, string pass)
    {
        if (!succeeded)
        {
            Feedback.Print("ERROR");
            return;
        }
        string[] fields = request.Text.Split('|');
        if (fields.Length < 2)
        {
            Feedback.Print("ERROR - NO DATA");
            return;
        }
        if (fields[0] != "OK")
        {
            Feedback.Print("ERROR - " + fields[1]);
            return;
        }
        Remember(mail, pass);
        Feedback.Print("Bienvenid@ " + fields[1]);
        Game.Settings.Save();
        Enter();
    }

    /// <summary>The e-mail goes to the settings, the password only to the protected store.</summary>
    internal static void Remember(string mail, string pass)
    {
        Game.Settings.SetString(MailKey, mail);
        Game.Settings.DeleteKey(PassKey);
        Game.Credentials.SetString(PassKey, pass);
    }

    void Enter()
    {
        Open?.SetActive(true);
        Close?.SetActive(false);
    }
}
