using Vorlek.Platform;

/// <summary>Short messages for the learner, shown as a toast over everything.</summary>
public static class Feedback
{
    public static void Print(string sms) => Game.Toasts.Show(sms);
}
