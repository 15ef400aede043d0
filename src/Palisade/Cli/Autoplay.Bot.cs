using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Cli;

public static partial class Autoplay
{
    // The host puts what it is given in place of the input itself, so the bot is only made here:
    // attaching it too would leave it reading itself.
    static partial void ProvideBot(ref Func<World, IInputSource>? factory) => factory = static world => AutoplayBot.Create(world);
}
