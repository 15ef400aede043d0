using System.Globalization;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

public static partial class HomeScene
{
    /// <summary>
    /// The four maps' level panels, five level buttons each, numbered globally (the city holds levels
    /// 0 to 4, Jikly 15 to 19). Gathers every level's lock and star for the one level selector.
    /// </summary>
    private sealed class LevelPanels(LevelSelector selector)
    {
        private const float TileSpacing = 200f;

        private readonly SceneObject[] _locks = new SceneObject[Maps.Count * Maps.LevelsPerMap];
        private readonly Image[] _stars = new Image[Maps.Count * Maps.LevelsPerMap];

        public SceneObject Build(SceneObject canvas, HomeManager home, string name, int map)
        {
            var (panel, box) = WidePanel(canvas, name, Maps.Titles[map]);
            int first = map * Maps.LevelsPerMap;
            SceneAuthoring.AddText(box, "Levels", string.Create(CultureInfo.InvariantCulture, $"LEVELS {first + 1} - {first + Maps.LevelsPerMap}"), 26,
                Top, new Vector2(0f, -110f), new Vector2(500f, 36f));
            RoundButton(box, "MapBack", Art.BackIcon, caption: null, TopLeft, new Vector2(64f, -64f), home, home.MapBack).SceneObject.AddComponent<BackControl>();
            for (int i = 0; i < Maps.LevelsPerMap; i++)
                AddLevel(box, first + i, new Vector2((i - 2) * TileSpacing, -20f));
            return panel;
        }

        /// <summary>Hands the gathered locks and stars, and the star sprites, to the selector.</summary>
        public void AuthorSelector()
        {
            var target = selector;
            target.lockItem = _locks;
            target.starItem = _stars;
            target.star0 = Art.Stars[0];
            target.star1 = Art.Stars[1];
            target.star2 = Art.Stars[2];
            target.star3 = Art.Stars[3];
        }

        private void AddLevel(SceneObject box, int level, Vector2 at)
        {
            var size = Art.LevelTile.Size;
            var tile = box.CreateChild($"Level[{level}]");
            tile.AddComponent<Image>(i => i.Sprite = Art.LevelTile).Place(Centre, at, size);
            var button = tile.AddComponent<Button>();
            button.Place(Centre, at, size);
            button.Bind(selector, selector.LoadLevelItem, level);
            SceneAuthoring.AddText(tile, "Number", (level + 1).ToString(CultureInfo.InvariantCulture), 64, Centre, new Vector2(0f, 24f), new Vector2(150f, 90f));
            var stars = SceneAuthoring.AddImage(tile, $"starItem[{level}]", Art.Stars[0], Centre, new Vector2(0f, -56f), Art.Stars[0].Size);
            stars.RaycastTarget = false;
            _stars[level] = stars;

            // The lock lies over the tile as its sibling, not its child, so it takes a press on a locked
            // level for itself instead of passing it to the tile's button: a locked level cannot be started.
            _locks[level] = SceneAuthoring.AddImage(box, $"lockItem[{level}]", Art.Lock, Centre, at, Art.Lock.Size).SceneObject;
        }
    }
}
