using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Cli;

/// <summary>
/// The player behind --autoplay: a bot that looks at the world and answers with the pointer and
/// keys of each frame, so that it plays through the same input path a person does.
/// </summary>
public static class Autoplay
{
    // The host puts what it is given in place of the input itself, so the bot is only made here:
    // attaching it too would leave it reading itself.
    /// <summary>Makes the bot's input source for a world.</summary>
    public static Func<World, IInputSource> Factory { get; } = static world => AutoplayBot.Create(world);
}
