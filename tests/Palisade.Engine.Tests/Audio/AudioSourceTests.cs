/*
 * Follows one-shot sounds from AudioSource.PlayOneShot to the audio backend and checks which clips
 * arrive, at what volume and in which frame. Build makes a world with a recording backend and a
 * Player behaviour that fires its list of clips each frame; tests fill the list, step the world
 * and read the recording. Others call the source directly, with no frame running. The remaining
 * tests cover the default backend, allocation and the checks in the AudioClip constructor.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Plays the given clips, in order, on every frame while it has any.</summary>
    private sealed class Player : Behaviour
    {
        /// <summary>
        /// Must be set before a frame runs with clips in the list, since the loop uses it without a
        /// null check; an empty list never touches it.
        /// </summary>
        public AudioSource? Source;
        /// <summary>
        /// Entries may be null, and are passed on as they are to see how the source treats an unset
        /// clip.
        /// </summary>
        public List<AudioClip?> EveryFrame = new();
        public float Scale = 1f;

        protected internal override void OnEveryFrame()
        {
            foreach (var clip in EveryFrame) Source!.PlayOneShot(clip, Scale);
        }
    }

    private static (World World, RecordingAudioBackend Audio, Player Player, AudioSource Source) Build()
    {
        var audio = new RecordingAudioBackend();
        var world = new World(new WorldOptions { AudioBackend = audio });
        var obj = world.CreateObject("AudioManager");
        var source = obj.AddComponent<AudioSource>();
        // The source is added first so that it can be handed to the player while the player is
        // being set up, before any frame callback.
        var player = obj.AddComponent<Player>(p => p.Source = source);
        return (world, audio, player, source);
    }

    [Fact]
    public void Several_one_shots_in_one_frame_all_sound_and_repeat_overlaps()
    {
        var (world, audio, player, _) = Build();
        var gun = new AudioClip("gun1", 0.4f);
        var broken = new AudioClip("enemyBroken", 1.2f);
        // The gun is listed twice so that a source which restarted or merged a repeated clip would
        // show up as a missing entry.
        player.EveryFrame.AddRange(new[] { gun, broken, gun });

        world.Step(Frame);
        world.Step(Frame);

        Assert.Equal(
            new[]
            {
                new PlayedSound("gun1", 1f, 1), new PlayedSound("enemyBroken", 1f, 1), new PlayedSound("gun1", 1f, 1),
                new PlayedSound("gun1", 1f, 2), new PlayedSound("enemyBroken", 1f, 2), new PlayedSound("gun1", 1f, 2),
            },
            audio.Played);
        // Two gun shots in each of two frames make four. The first step is stamped as frame 1, not
        // 0.
        Assert.Equal(4, audio.Count("gun1"));
        Assert.Equal(3, audio.PlayedInFrame(2).Count);
    }

    /// <summary>
    /// The source volume is limited to the range 0 to 1 before multiplying, and the product has no
    /// upper limit: 2 at scale 0.5 gives 0.5, not 1, while 0.8 at 1.5 gives 1.2. A negative or NaN
    /// factor, or an infinite scale, gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.8f, 1.5f, 1.2f)]       // a scale above 1 is louder than the clip, as asked
    [InlineData(2f, 0.5f, 0.5f)]         // the source volume is clamped to 1
    [InlineData(-1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(1f, -0.5f, 0f)]
    [InlineData(1f, float.NaN, 0f)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    public void The_backend_gets_source_volume_times_scale_made_playable(float sourceVolume, float scale, float expected)
    {
        var (world, audio, player, source) = Build();
        source.Volume = sourceVolume;
        player.Scale = scale;
        player.EveryFrame.Add(new AudioClip("explosion"));

        world.Step(Frame);

        // Exactly one sound is expected in every case, so a volume of 0 still reaches the backend
        // and is not skipped.
        var played = Assert.Single(audio.Played);
        Assert.Equal(expected, played.Volume, 5);
    }

    [Fact]
    public void An_unset_clip_plays_nothing_and_raises_nothing()
    {
        var (world, audio, player, _) = Build();
        // Nulls stand on both sides of a real clip, so the first would keep "btnClick" from
        // playing if it threw.
        player.EveryFrame.AddRange(new[] { null, new AudioClip("btnClick"), null });

        world.Step(Frame);

        Assert.Equal("btnClick", Assert.Single(audio.Played).ClipId);
        // The world catches and counts exceptions from callbacks, so Step returning normally
        // proves nothing; the counter has to be checked.
        Assert.Equal(0, world.CallbackErrorCount);
    }

    [Fact]
    public void A_source_on_an_inactive_or_removed_object_plays_nothing()
    {
        var (world, audio, _, source) = Build();
        var clip = new AudioClip("enemyAttack");

        // Of the three calls only the middle one, made while the object is active, may sound. No
        // frame is stepped, so the source must look at its object's state during the call, and a
        // call after removal must return without throwing.
        source.SceneObject.SetActive(false);
        source.PlayOneShot(clip);
        source.SceneObject.SetActive(true);
        source.PlayOneShot(clip);
        world.RemoveNow(source.SceneObject);
        source.PlayOneShot(clip);

        Assert.Equal(1, audio.Count("enemyAttack"));
    }

    [Fact]
    public void A_default_world_records_sound_stamped_with_its_frames()
    {
        var world = new World();
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();

        source.PlayOneShot(new AudioClip("explosion"));  // before the first frame
        world.Step(Frame);
        world.Step(Frame);
        source.PlayOneShot(new AudioClip("explosion"));

        var recording = Assert.IsType<RecordingAudioBackend>(world.Audio.Backend);
        Assert.Same(recording, world.Audio.Recording);
        // A sound played before any step carries frame 0, and one played after two steps carries
        // frame 2, the last frame run.
        Assert.Equal(new long[] { 0, 2 }, recording.Played.Select(p => p.Frame));
    }

    [Fact]
    public void Playing_one_shots_allocates_nothing_on_the_way_to_the_device()
    {
        // The silent backend keeps the measurement to the source and the world, with no growing
        // list of played sounds in it. The clip is also made before measuring starts.
        var world = new World(new WorldOptions { AudioBackend = new SilentAudioBackend() });
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("gun1");

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 1000; i++) source.PlayOneShot(clip, 0.5f);
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// ThrowsAny also accepts types derived from ArgumentException, so the test does not tie the
    /// constructor to one exact type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_clip_needs_an_id(string id) => Assert.ThrowsAny<ArgumentException>(() => new AudioClip(id));

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_clip_length_must_be_finite_and_not_negative(float length)
    {
        // Throws demands exactly this exception type, and the message must name the clip so that a
        // bad length can be traced to its asset.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("gun1", length));
        Assert.Contains("gun1", e.Message);
    }
}
