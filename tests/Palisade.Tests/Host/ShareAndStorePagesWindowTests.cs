using System.Diagnostics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Platform;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>The home menu's share and store pages in the window, with nothing installed but the game.</summary>
[Collection(GameRunCollection.Name)]
public sealed class ShareAndStorePagesWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-share-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Taps the home menu's control at frame 2 and runs until <paramref name="until"/> says stop (600 frames at most).</summary>
    private static void TapOnHome(string control, Func<GameHost, World, long, bool> until, Action<World>? before = null)
    {
        var input = new ScriptedInput();
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Sound = false,
            InputOverride = input,
            BeforeFrame = (host, world, frame) =>
            {
                if (frame == 1) before?.Invoke(world);
                if (frame == 2) input.Tap(world.Ui.ScreenCentreOf(world.Objects.Single(o => o.Name == control).GetComponent<Button>()!));
                // A guard: the test fails rather than hangs.
                return frame < 600 && until(host, world, frame);
            },
        });
    }

    [WindowFact]
    public void A_share_puts_its_subject_and_text_on_the_window_s_own_clipboard()
    {
        string expected = $"Palisade{Environment.NewLine}https://play.google.com/store/apps/details?id=com.palisade.defence";
        string? notice = null, onClipboard = null, pasted = null;
        Process? paste = null;

        TapOnHome("ShareButton", (host, world, frame) =>
        {
            if (frame < 8) return true;
            if (frame == 8)
            {
                notice = host.Notice.Text;
                onClipboard = Raylib.GetClipboardText_();
                // Another program reads it from the running window where xclip is installed.
                if (Xclip() is { } xclip) paste = Process.Start(new ProcessStartInfo(xclip) { ArgumentList = { "-o", "-selection", "clipboard" }, RedirectStandardOutput = true });
            }
            // The window goes on serving the clipboard until the other program has it.
            if (paste is not null && !paste.HasExited) return true;
            pasted = paste?.StandardOutput.ReadToEnd();
            return false;
        });

        paste?.Dispose();
        Assert.Equal(DesktopAndroidBridge.CopiedNotice, notice);
        Assert.Equal(expected, onClipboard);
        if (paste is not null) Assert.Equal(expected, pasted);
    }

    [LinuxWindowTheory]
    [InlineData("RateButton", false)]
    [InlineData("MoreButton", true)]
    public void A_store_page_no_program_opens_is_named_in_the_window_s_notice(string control, bool openerFails)
    {
        // No opener on the search path, or an xdg-open that finds no browser, as xdg-utils says then.
        string bin = Path.Join(_folder, "bin");
        Directory.CreateDirectory(bin);
        if (openerFails && OperatingSystem.IsLinux())
        {
            string opener = Path.Join(bin, "xdg-open");
            File.WriteAllText(opener, "#!/bin/sh\nexit 3\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        string page = control == "RateButton" ? StorePages.Default.ApplicationPage : StorePages.Default.PublisherPage;
        string? path = Environment.GetEnvironmentVariable("PATH");
        string? notice = null;
        try
        {
            TapOnHome(control, (host, _, frame) =>
            {
                notice = host.Notice.Text;
                return frame < 3 || notice is null;
            }, before: _ => Environment.SetEnvironmentVariable("PATH", bin));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }

        Assert.Equal($"No program could open {page}", notice);
    }

    private static string? Xclip() => DesktopUrlOpener.FindOnSearchPath("xclip");
}
