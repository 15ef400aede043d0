using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>Quitting on the desktop: the game asks, the host's loop sees the flag and closes the window after the frame.</summary>
public sealed class DesktopApplication : IApplicationService
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
