/*
 * Runs the program's command line through `CommandLineFailureTests.RunToEnd` and judges it by exit
 * code and printed text. One theory checks which answer time a headless host takes, the other that
 * unusable settings or values are refused. The argument strings hold placeholders such as
 * `{file}`, which each test replaces with paths in its own temporary directory.
 */
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>`--settings` before or after any command's name: the headless host and join read it, commands it means nothing to refuse it.</summary>
public sealed class SettingsOptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case has its own directory
    /// and `Dispose` removes it afterwards.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("vt-settings-");

    private string File(string name, string text)
    {
        var path = Path.Combine(_dir.FullName, name);
        // Inside this class the plain name `File` means the helper method, hence the full name
        // here.
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The file used with these rows says 7 seconds. It replaces the 45 seconds printed without any
    /// option, and `--answer-timeout` wins over it, even with 0, which means no limit.
    /// </summary>
    public static TheoryData<string, string> HostAnswerTimes => new()
    {
        { "host {host}", "answers within 45 s" },
        { "host {host} --answer-timeout 12", "answers within 12 s" },
        { "host {host} --settings {file}", "answers within 7 s" },
        { "--settings {file} host {host}", "answers within 7 s" },
        { "--settings {file} host {host} --answer-timeout 0", "no limit to answer" },
    };

    [ProgramTheory]
    [MemberData(nameof(HostAnswerTimes))]
    public void A_headless_host_takes_its_answer_time_from_the_option_else_the_settings_file(string args, string expected)
    {
        var file = File("s.json", "{\"net.answerTimeout\": 7, \"name\": \"Hana\"}");
        // Waits for a second machine that never comes, so it gives up after a second once it has said how it listens.
        string host = $"--room T --headless --players 2 --port {FreePorts.Udp()} --bind 127.0.0.1 --timeout 1";
        // The path is put in quotes so that one with spaces stays a single argument.
        var (code, output, _) = CommandLineFailureTests.RunToEnd(args.Replace("{host}", host).Replace("{file}", $"\"{file}\""));
        Assert.Equal(1, code);
        Assert.Contains(expected, output);
        Assert.Contains("timed out", output);
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "simulate --games 1 --settings {file}", "simulate reads no settings file" },
        { "--settings {file} duel --games 2", "duel reads no settings file" },
        { "icon --size 64 --out x.png --settings {file}", "icon reads no settings file" },
        { "--settings {file} serve --port 0", "serve reads no settings file" },
        { "host --room T --headless --settings {missing}", "No settings file at" },
        { "--settings {bad} join --address 127.0.0.1 --headless", "could not be read" },
        { "host --room T --headless --answer-timeout -1", "--answer-timeout takes 0 (no limit) to 3600 seconds" },
    };

    [ProgramTheory]
    [MemberData(nameof(Refused))]
    public void A_settings_file_a_command_cannot_use_is_refused_with_a_clear_message(string args, string expected)
    {
        var file = File("s.json", "{\"name\": \"Hana\"}");
        // The JSON stops after the colon, so the file exists but cannot be parsed; `{missing}`
        // below names a file that is never written.
        var bad = File("bad.json", "{\"name\": ");
        var (code, output, _) = CommandLineFailureTests.RunToEnd(args
            .Replace("{file}", $"\"{file}\"").Replace("{bad}", $"\"{bad}\"").Replace("{missing}", $"\"{Path.Combine(_dir.FullName, "none.json")}\""));
        // Code 2 marks a refused command line, as against the 1 of a host that started and then
        // timed out.
        Assert.Equal(2, code);
        Assert.Contains(expected, output);
        // .NET stack trace lines begin this way, so a raw exception dump fails the test even when
        // the expected message is in it.
        Assert.DoesNotContain("   at ", output);
    }
}
