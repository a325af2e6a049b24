namespace Vorlek;

/// <summary>The completion callbacks used everywhere; every caller checks for null before calling.</summary>
public static class Callbacks
{
    /// <summary>An action has ended.</summary>
    public delegate void OnComplete();
    /// <summary>Step n of a repeated action has ended.</summary>
    public delegate void OnRepetition(int n);
    /// <summary>True when the requested dialog or sentence existed and was shown to its end.</summary>
    public delegate void OnSucess(bool error);
    /// <summary>A web or file request has completed; see each request for the flag's sense.</summary>
    public delegate void OnLoad(LoadedRequest request, bool flag);
}
