/*
 * Runs a hidden window over a world of moving sprites and measures what its frames allocate on
 * this thread. The test builds the camera and bodies by hand, then BeforeFrame feeds each frame
 * number to SteadyFrames and stops the loop once the last round has ended. The assertions follow
 * after the host is disposed.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Host;

namespace Palisade.Tests.Host;

/// <summary>The window drawing bodies between physics steps.</summary>
[Collection(GameRunCollection.Name)]
public sealed class SmoothMotionWindowTests
{
    [WindowFact]
    public void Frames_of_flying_sprites_drawn_between_physics_steps_allocate_nothing()
    {
        var world = new World();
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.OrthographicSize = Palisade.Game.GamePlayScene.CameraSize);
        var look = Palisade.Game.Art.LeaderBody;
        var bodies = new List<Body2D>();
        // Starting points span x from -8 to 7.6 and y from -4 to 3.
        for (int i = 0; i < 40; i++)
        {
            var shot = world.CreateObject($"shot {i}");
            shot.Transform.Position = new Vector3(-8 + i * 0.4f, -4 + (i % 8), 0);
            shot.AddComponent<SpriteRenderer>(r => r.Sprite = look);
            shot.CreateChild("trail").AddComponent<SpriteRenderer>(r => r.Sprite = look);
            // The sideways 0.5 keeps a shot moving even when i % 3 is 1 and its vertical speed is
            // 0, so no body rests with a zero draw offset.
            bodies.Add(shot.AddComponent<Body2D>(b => b.Velocity = new Vector2(0.5f, (i % 3) - 1)));
        }

        // With three measured rounds after the warm-up, End is 30 + 15 * 4 = 90, the frame that
        // ends the run.
        var steady = new SteadyFrames(first: 30, length: 15);
        int spritesDrawn = 0;
        using (var host = GameHost.Open(new HostSettings { Hidden = true, Sound = false }))
        {
            host.Attach(world, new[] { look });
            host.BeforeFrame = (w, frame) =>
            {
                steady.See(frame);
                if (frame < steady.End) return true;
                // Read while the host is still open; missing stats become 0 and fail the count
                // below.
                spritesDrawn = (int)(host.LastStats?.SpritesDrawn ?? 0);
                return false;
            };
            host.Run(world);
        }

        Assert.Equal(0, steady.Least);
        Assert.Equal(80, spritesDrawn); // every shot and its trail, all on screen
        // They were drawn off their real positions, between steps.
        Assert.All(bodies, b => Assert.NotEqual(Vector3.Zero, b.DrawOffset));
    }
}
