using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Cli;

public static partial class Autoplay
{
    // The host reads the bot's frames through its own input chain, so the bot is made, not attached.
    static partial void ProvideBot(ref Func<World, IInputSource>? factory) => factory = static world => AutoplayBot.Create(world);
}
