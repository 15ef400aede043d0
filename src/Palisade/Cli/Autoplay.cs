using Palisade.Engine;

namespace Palisade.Cli;

/// <summary>
/// The player behind --autoplay: a bot that looks at the world and answers with the pointer and
/// keys of each frame, so that it plays through the same input path a person does. The bot itself
/// is supplied by implementing <see cref="ProvideBot"/> in a file of its own.
/// </summary>
public static partial class Autoplay
{
    /// <summary>Makes the bot's input source for a world, or null when this build has no bot.</summary>
    public static Func<World, IInputSource>? Factory
    {
        get
        {
            Func<World, IInputSource>? factory = null;
            ProvideBot(ref factory);
            return factory;
        }
    }

    // Implemented by the bot's own file: set factory to a function making the bot for a world.
    static partial void ProvideBot(ref Func<World, IInputSource>? factory);
}
