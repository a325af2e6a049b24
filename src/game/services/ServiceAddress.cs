public static partial class Utils
{
    /// <summary>Base address of the account service (scheme, host and the folder "/app/"); set by the app.</summary>
    public static string ServiceBaseAddress { get; set; } = "http://127.0.0.1:5080/app/";
}
