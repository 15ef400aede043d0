using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Authoring helpers shared by the scenes: objects, widgets, the kept sound object and the advertising starter.</summary>
public static class SceneAuthoring
{
    /// <summary>The scene's sound object; the first one registered in a run stays, later ones remove themselves.</summary>
    public static AudioManager AddAudioManager(World world)
    {
        var obj = world.CreateObject("AudioManager");
        var source = obj.AddComponent<AudioSource>();
        return obj.AddComponent<AudioManager>(a =>
        {
            a.characterSound = source;
            a.explosionSfx = Sounds.Explosion;
            a.gun1Sfx = Sounds.Gun1;
            a.enemyBrokenSfx = Sounds.EnemyBroken;
            a.enemyAttackSfx = Sounds.EnemyAttack;
            a.btnClickSfx = Sounds.BtnClick;
        });
    }

    /// <summary>The game's identifier with the advertising service.</summary>
    public const string AdId = "palisade";

    /// <summary>
    /// The scene's advertising starter: the first one to start in a run makes the run's one
    /// advertising object, which later scenes' starters find and leave alone.
    /// </summary>
    public static CreateAds AddCreateAds(World world)
    {
        var ads = new Template("EasyAds", root => root.AddComponent<EasyAds>(a => a.AD_ID = AdId));
        return world.CreateObject("CreateAds").AddComponent<CreateAds>(c => c.easyAds = ads);
    }

    /// <summary>A child object carrying an image placed by centre and size relative to an anchor of its parent.</summary>
    public static Image AddImage(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        var image = obj.AddComponent<Image>(i => i.Sprite = sprite);
        image.Place(anchor, centre, size);
        return image;
    }

    /// <summary>A child object carrying a text.</summary>
    public static Text AddText(SceneObject parent, string name, string content, int fontSize, Vector2 anchor, Vector2 centre, Vector2 size,
        TextAlignment alignment = TextAlignment.Center)
    {
        var obj = parent.CreateChild(name);
        var text = obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Alignment = alignment;
        });
        text.Place(anchor, centre, size);
        return text;
    }

    /// <summary>A button with its image and a caption, bound to an operation.</summary>
    public static Button AddButton(SceneObject parent, string name, string caption, Sprite? icon, Vector2 anchor, Vector2 centre,
        Behaviour target, Action operation)
    {
        var obj = parent.CreateChild(name);
        var size = Art.Button.Size;
        obj.AddComponent<Image>(i => i.Sprite = Art.Button).Place(anchor, centre, size);
        var button = obj.AddComponent<Button>();
        button.Place(anchor, centre, size);
        button.Bind(target, operation);
        if (icon is not null) AddImage(obj, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(40f, 0f), icon.Size);
        AddText(obj, "Caption", caption, 28, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(size.X - 70f, size.Y));
        return button;
    }
}
