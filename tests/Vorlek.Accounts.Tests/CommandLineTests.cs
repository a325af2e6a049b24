/*
 * Pins down how CommandLine.TryParse splits arguments into the service's own Options and the
 * HostArgs passed on. The tests call it directly and start no server; the second parameter carries
 * the environment's database string, null when there is none. Success is judged by the parsed
 * result, refusal by the exact message.
 */
namespace Vorlek.Accounts.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Data_folder_and_urls_are_taken_and_host_settings_passed_on()
    {
        Assert.True(CommandLine.TryParse(
            ["--urls", "http://127.0.0.1:6000", "--data", "/srv/acc", "--Kestrel:Certificates:Default:Path", "c.pem", "--Logging:LogLevel:Default=Warning"],
            null, out var parsed, out _));
        Assert.Equal("/srv/acc", parsed!.Options.DataDirectory);
        Assert.Null(parsed.Options.PostgresConnectionString);
        // Only the --data pair is taken out; the rest keeps its order and spelling, whether a
        // value follows its name or is joined to it by an equals sign.
        Assert.Equal(["--urls", "http://127.0.0.1:6000", "--Kestrel:Certificates:Default:Path", "c.pem", "--Logging:LogLevel:Default=Warning"],
            parsed.HostArgs);
    }

    /// <summary>
    /// An argument beats the environment. In --db=Host=db;Password=p only the first equals sign
    /// separates name from value, so the connection string keeps its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--db", "Host=db;Password=p" }, null, "Host=db;Password=p")]
    [InlineData(new[] { "--db=Host=db;Password=p" }, null, "Host=db;Password=p")]
    [InlineData(new string[0], "Host=env", "Host=env")]
    [InlineData(new[] { "--db", "Host=arg" }, "Host=env", "Host=arg")]
    public void The_database_comes_from_db_or_the_environment(string[] args, string? environment, string expected)
    {
        Assert.True(CommandLine.TryParse(args, environment, out var parsed, out _));
        Assert.Equal(expected, parsed!.Options.PostgresConnectionString);
    }

    [Theory]
    [InlineData(new[] { "--data", "d", "--db", "Host=x" }, "give --data or --db, not both")]
    [InlineData(new[] { "--data" }, "--data needs a folder")]
    [InlineData(new[] { "--urls" }, "--urls needs an address")]
    [InlineData(new[] { "stray" }, "unexpected argument: stray")]
    public void Bad_command_lines_are_refused_with_one_line(string[] args, string error)
    {
        Assert.False(CommandLine.TryParse(args, null, out _, out var message));
        Assert.Equal(error, message);
    }

    [Fact]
    public void Without_urls_the_service_listens_on_loopback()
    {
        Assert.True(CommandLine.TryParse([], null, out var parsed, out _));
        Assert.Equal(System.Net.IPAddress.Loopback, parsed!.Options.ListenAddress);
        Assert.Equal(5080, parsed.Options.Port);
    }
}
