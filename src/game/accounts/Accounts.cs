using System.Collections;
using Vorlek;

/// <summary>What the two forms share.</summary>
static class Accounts
{
    /// <summary>
    /// Posts a form and hands the answer over once the request routine has finished. A form may hide its
    /// own node when it gets the answer, which stops the routine that runs it; this way that happens after
    /// the request has been released, not in the middle of it.
    /// </summary>
    public static IEnumerator Post(string path, WebForm form, Action<LoadedRequest, bool> onAnswer)
    {
        LoadedRequest? answer = null;
        bool succeeded = false;
        yield return Utils.Bridge(path, form, (request, ok) => { answer = request; succeeded = ok; });
        onAnswer(answer ?? new LoadedRequest { IsError = true }, succeeded && answer != null);
    }

    /// <summary>
    /// The e-mail as typed, in composed form: a keyboard may give "é" as "e" plus a combining accent, and
    /// both must be the same address here, at the service and in the settings.
    /// </summary>
    public static string Composed(string mail)
    {
        try { return mail.IsNormalized(System.Text.NormalizationForm.FormC) ? mail : mail.Normalize(System.Text.NormalizationForm.FormC); }
        catch (ArgumentException) { return mail; } // a lone surrogate: leave it to the checks
    }
}
