/*
 * Compares sorted full names, those reflection finds assignable to Behaviour in both assemblies
 * against the catalogue's, so a missing, extra or repeated class fails.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Scripting;

namespace Palisade.Tests.Scripting;

public class BehaviourCatalogTests
{
    [Fact]
    public void The_catalogue_written_at_build_time_holds_every_behaviour_class_of_the_engine_and_the_game()
    {
        var declared = new[] { typeof(Behaviour).Assembly, typeof(GameBehaviour).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsGenericTypeDefinition)
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal);
        // Ordinal sorting on both sides makes membership count, not the catalogue's own order.
        var listed = BehaviourCatalog.Game.Classes.Select(c => c.Type.FullName).Order(StringComparer.Ordinal);
        Assert.Equal(declared, listed);
    }
}
