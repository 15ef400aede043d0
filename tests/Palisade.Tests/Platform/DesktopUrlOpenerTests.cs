/*
 * Checks how a web address is handed to the system's own opener program, and what is told when
 * that fails. Build joins a DesktopUrlOpener to a FakeLauncher, a chosen system and a lookup in
 * Programs, so the tests can read the start request, the log and the notices without starting a
 * browser. Open answers at once, whereas a program that ends badly later is reported when
 * ReportEnded is called. Two tests use the real process launcher and the real search path lookup,
 * and the last one checks the desktop platform's quit flag and default services.
 */
using System.Diagnostics;
using Palisade.Engine;
using Palisade.Platform;
using Palisade.Tests.Host;

namespace Palisade.Tests.Platform;

public class DesktopUrlOpenerTests
{
    private sealed class FakeLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = new();

        /// <summary>What each started program is told when it ends, in order: call one to end it.</summary>
        public List<Action<int>> Ends { get; } = new();

        public Exception? Failure { get; set; }

        /// <summary>
        /// The request is recorded before the failure is thrown, so a failed attempt still shows in
        /// Started. The callback is kept just for a start that succeeded, since a program that
        /// never ran cannot end.
        /// </summary>
        public void Start(ProcessStartInfo startInfo, Action<int> exited)
        {
            Started.Add(startInfo);
            if (Failure is not null) throw Failure;
            Ends.Add(exited);
        }
    }

    /// <summary>
    /// Stands for the search path: a program's name gives its full path, and the tests expect that
    /// path as the file to start.
    /// </summary>
    private static readonly Dictionary<string, string> Programs = new()
    {
        ["xdg-open"] = "/usr/bin/xdg-open",
        ["open"] = "/usr/bin/open",
        ["rundll32.exe"] = @"C:\Windows\system32\rundll32.exe",
    };

    private static (DesktopUrlOpener Opener, FakeLauncher Launcher, MemoryLogSink Log) Build(DesktopOs os, bool openerInstalled = true, List<string>? notices = null)
    {
        var launcher = new FakeLauncher();
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);
        // A null from the lookup means the program is not installed, either because the caller
        // asked for that or because the name is not in the table.
        var opener = new DesktopUrlOpener(launcher, os, name => openerInstalled ? Programs.GetValueOrDefault(name) : null) { Log = log };
        if (notices is not null) opener.Notice += notices.Add;
        return (opener, launcher, sink);
    }

    /// <summary>
    /// The ways an address can fail, in the order they are met: the address itself, the lookup, the
    /// start, and the program's own exit code. In the last case Open has already returned true.
    /// </summary>
    public enum Failure
    {
        Refused,
        NoOpener,
        StartFails,
        OpenerFails,
    }

    [Theory]
    [InlineData(Failure.Refused, "ftp://example.com/a", "Not a web address, not opened: ftp://example.com/a")]
    [InlineData(Failure.NoOpener, "https://example.com/a?b=1", "No program could open https://example.com/a?b=1")]
    [InlineData(Failure.StartFails, "https://example.com/a?b=1", "No program could open https://example.com/a?b=1")]
    [InlineData(Failure.OpenerFails, "https://example.com/a?b=1", "No program could open https://example.com/a?b=1")]
    public void Each_address_that_is_not_opened_gives_the_player_one_line_naming_it(Failure failure, string url, string notice)
    {
        var notices = new List<string>();
        var (opener, launcher, log) = Build(DesktopOs.Linux, openerInstalled: failure != Failure.NoOpener, notices);
        // Win32Exception is what Process.Start throws when the system cannot run a program.
        if (failure == Failure.StartFails) launcher.Failure = new System.ComponentModel.Win32Exception(13, "Permission denied");

        bool opened = opener.Open(url);
        // xdg-open finding no browser ends with 3, later and on another thread; it is told at the next report.
        if (failure == Failure.OpenerFails)
        {
            Assert.True(opened);
            Assert.Empty(notices);
            // Ends the program with code 3. The callback alone must not raise the notice, because
            // it can come from another thread; ReportEnded raises it on the caller's.
            Assert.Single(launcher.Ends)(3);
            Assert.Empty(notices);
            opener.ReportEnded();
        }
        else
        {
            Assert.False(opened);
        }

        Assert.Equal(new[] { notice }, notices);
        Assert.Single(log.Messages(LogLevel.Warning));
        // A second report must add nothing: an ended program is told once.
        opener.ReportEnded();
        Assert.Single(notices);
    }

    [Fact]
    public void An_opener_that_ends_well_is_not_reported()
    {
        var notices = new List<string>();
        var (opener, launcher, log) = Build(DesktopOs.Linux, notices: notices);

        Assert.True(opener.Open("https://example.com/"));
        // Exit code 0 means success, so the report that follows stays silent in both notices and
        // log.
        Assert.Single(launcher.Ends)(0);
        opener.ReportEnded();

        Assert.Empty(notices);
        Assert.Empty(log.Lines);
    }

    [LinuxFact]
    public void The_system_launcher_tells_the_program_s_exit_code_when_it_ends()
    {
        // The callback may run on another thread, so the test waits on the semaphore. The code is
        // written before the release, which makes it visible once the wait returns.
        using var ended = new SemaphoreSlim(0);
        int code = -1;
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, ArgumentList = { "-c", "exit 3" } };

        new SystemProcessLauncher().Start(start, c =>
        {
            code = c;
            ended.Release();
        });

        // A guard, not a measure: the shell ends at once.
        Assert.True(ended.Wait(TimeSpan.FromSeconds(30)), "the program's end was never told");
        Assert.Equal(3, code);
    }

    // Quotes, ampersands, semicolons and $(...) are harmless to a program started without a shell;
    // the canonical form escapes what a command line could still misread.
    [Theory]
    [InlineData(DesktopOs.Linux, "/usr/bin/xdg-open")]
    [InlineData(DesktopOs.MacOS, "/usr/bin/open")]
    public void The_address_is_one_argument_of_the_opener_started_without_a_shell(DesktopOs os, string program)
    {
        var (opener, launcher, _) = Build(os);
        const string url = "https://play.google.com/store/apps/details?id=com.example&x=\"a'b\";$(rm)|y`id`";

        Assert.True(opener.Open(url));

        var start = Assert.Single(launcher.Started);
        Assert.False(start.UseShellExecute);
        Assert.Equal(program, start.FileName);
        // The double quote, the bar and the backtick become %22, %7C and %60, while the single
        // quote, semicolon, dollar sign and parentheses stay as they are. The address remains one
        // entry of the list.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.example&x=%22a'b%22;$(rm)%7Cy%60id%60" }, start.ArgumentList);
        // ProcessStartInfo takes either a list or one argument string, and Process.Start throws
        // when both are filled.
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void On_Windows_the_system_url_handler_gets_the_address_as_its_own_argument()
    {
        var (opener, launcher, _) = Build(DesktopOs.Windows);

        Assert.True(opener.Open("https://example.com/a?b=1&c=2"));

        var start = Assert.Single(launcher.Started);
        Assert.False(start.UseShellExecute);
        Assert.Equal(@"C:\Windows\system32\rundll32.exe", start.FileName);
        // rundll32 needs two entries: the library with its function, then the address, whose "&"
        // must arrive unchanged.
        Assert.Equal(new[] { "url.dll,FileProtocolHandler", "https://example.com/a?b=1&c=2" }, start.ArgumentList);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://example.com/\nrm -rf ~")]
    public void A_refused_address_starts_nothing_and_is_logged(string url)
    {
        var (opener, launcher, log) = Build(DesktopOs.Linux);

        Assert.False(opener.Open(url));

        // The address is judged before the launcher is reached, so not even a failed attempt is
        // recorded.
        Assert.Empty(launcher.Started);
        var line = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith("Refused to open", line);
        // The row with a line break must still give one log line, so the break may not be copied
        // into it as it is.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_failure_to_start_is_false_with_a_log_line_not_a_crash()
    {
        var (opener, launcher, log) = Build(DesktopOs.Linux);
        launcher.Failure = new System.ComponentModel.Win32Exception(2, "No such file or directory");

        Assert.False(opener.Open("https://example.com/"));

        var line = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("https://example.com/", line);
        // The system's own reason is kept in the line beside the address, so the log tells why the
        // start failed.
        Assert.Contains("No such file or directory", line);
    }

    [Fact]
    public void Without_xdg_open_on_the_search_path_nothing_starts()
    {
        var (opener, launcher, log) = Build(DesktopOs.Linux, openerInstalled: false);

        Assert.False(opener.Open("https://example.com/"));

        Assert.Empty(launcher.Started);
        // The warning names the missing program, which tells a reader of the log what to install.
        Assert.Contains("xdg-open", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void The_search_path_lookup_skips_relative_entries()
    {
        var dir = Directory.CreateTempSubdirectory("palisade-opener-");
        try
        {
            var probe = Path.Combine(dir.FullName, "xdg-open-probe");
            File.WriteAllText(probe, "#!/bin/sh\n");
            // The file must be executable on Unix to count as a program; otherwise the null below
            // could have another cause than the relative entry.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var relative = Path.GetRelativePath(Environment.CurrentDirectory, dir.FullName);

            Assert.Null(DesktopUrlOpener.FindOnSearchPath("xdg-open-probe", relative));
            // Both entries lead to the same folder. The relative one is passed over without ending
            // the search, and the absolute one after it gives the full path.
            Assert.Equal(probe, DesktopUrlOpener.FindOnSearchPath("xdg-open-probe", relative + Path.PathSeparator + dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Quit_on_the_desktop_raises_the_flag_the_host_loop_reads()
    {
        var app = new DesktopApplication();
        // No Android bridge is passed, so Create supplies the desktop one by itself, as the last
        // check confirms.
        var platform = DesktopPlatform.Create(app, new DesktopUrlOpener(new FakeLauncher(), DesktopOs.Linux));

        platform.Application.Quit();

        // The flag is read from the application object given to Create, the one a host loop would
        // hold.
        Assert.True(app.QuitRequested);
        Assert.False(platform.Ads.IsReady("video")); // nothing before the game starts the service
        Assert.IsType<SimulatedAdvertising>(platform.Ads);
        Assert.IsType<DesktopAndroidBridge>(platform.Android);
    }
}
