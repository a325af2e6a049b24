using System.Globalization;
using System.Text;

namespace Vorlek.Accounts;

/// <summary>Checks of the registration and sign-in fields, and the normal form of an e-mail.</summary>
internal static class AccountRules
{
    public const int MinAge = 3, MaxAge = 120;
    public const int MaxName = 100, MaxMail = 254, MaxPassword = 128, MaxSex = 32, MaxCode = 64;
    public const int MinPassword = 4;

    /// <summary>The key that makes e-mails unique regardless of case.</summary>
    public static string MailKey(string mail) =>
        Composed(mail.Trim()).ToLowerInvariant();

    /// <summary>Text in composed form (NFC); text that cannot be normalised (a lone surrogate) is kept as it is.</summary>
    public static string Composed(string text)
    {
        try { return text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { return text; }
    }

    public sealed record Registration(string Name, string Lastname, string Mail, string Password, int Age, string Sex, string Code);

    /// <summary>Returns the reason to answer, or null with the cleaned registration.</summary>
    public static string? CheckRegistration(string? name, string? lastname, string? mail, string? password,
        string? age, string? sex, string? code, out Registration? registration)
    {
        registration = null;
        // Blank names count as empty here; "code" is kept exactly as typed, so only "" is empty.
        name = name?.Trim(); lastname = lastname?.Trim(); age = age?.Trim(); sex = sex?.Trim();
        // The e-mail is checked and stored composed, so it matches however the keyboard produced its accents.
        mail = mail is null ? null : Composed(mail.Trim());
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(lastname) || string.IsNullOrEmpty(mail)
            || string.IsNullOrEmpty(password) || string.IsNullOrEmpty(age) || string.IsNullOrEmpty(sex)
            || string.IsNullOrEmpty(code))
            return Reasons.FillAllFields;

        if (name.Length > MaxName) return $"El nombre es demasiado largo (máximo {MaxName} caracteres)";
        if (lastname.Length > MaxName) return $"El apellido es demasiado largo (máximo {MaxName} caracteres)";
        if (mail.Length > MaxMail) return $"El correo es demasiado largo (máximo {MaxMail} caracteres)";
        if (password.Length > MaxPassword) return $"La contraseña es demasiado larga (máximo {MaxPassword} caracteres)";
        if (sex.Length > MaxSex) return $"El sexo es demasiado largo (máximo {MaxSex} caracteres)";
        if (code.Length > MaxCode) return $"El código es demasiado largo (máximo {MaxCode} caracteres)";

        // The name comes back as the greeting, a field of a '|'-separated answer.
        if (!IsPlainText(name, allowBar: false)) return "El nombre contiene caracteres no permitidos";
        if (!IsPlainText(lastname, allowBar: false)) return "El apellido contiene caracteres no permitidos";
        if (!IsPlainText(sex, allowBar: true)) return "El sexo contiene caracteres no permitidos";
        if (!IsPlainText(code, allowBar: true)) return "El código contiene caracteres no permitidos";
        if (password.Contains('\0')) return "La contraseña contiene caracteres no permitidos";

        if (!IsMail(mail)) return Reasons.BadMail;
        if (!int.TryParse(age, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var years)
            || years < MinAge || years > MaxAge)
            return Reasons.BadAge;
        if (password.Length < MinPassword) return Reasons.PasswordTooShort(MinPassword);

        registration = new Registration(name, lastname, mail, password, years, sex, code);
        return null;
    }

    /// <summary>No control characters (the databases and the one-line answer need that).</summary>
    public static bool IsPlainText(string s, bool allowBar)
    {
        foreach (var c in s)
            if (char.IsControl(c) || (!allowBar && c == '|')) return false;
        return true;
    }

    /// <summary>
    /// A plain address: local part of atoms joined by single dots, a domain of two or more labels of
    /// letters, digits and inner hyphens. Looser than the game's own check, so whatever it sends passes.
    /// </summary>
    public static bool IsMail(string mail)
    {
        if (mail.Length > MaxMail) return false;
        var at = mail.IndexOf('@');
        if (at <= 0 || at != mail.LastIndexOf('@')) return false;
        var local = mail.AsSpan(0, at);
        var domain = mail.AsSpan(at + 1);
        if (local.Length > 64 || local[0] == '.' || local[^1] == '.' || local.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (var c in local)
            if (!(char.IsLetterOrDigit(c) || "._%+-!#$&'*/=?^`{}|~".Contains(c))) return false;

        int labels = 0;
        foreach (var range in domain.Split('.'))
        {
            var label = domain[range];
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-') return false;
            foreach (var c in label)
                if (!(char.IsLetterOrDigit(c) || c == '-')) return false;
            labels++;
        }
        return labels >= 2;
    }
}
