using Palisade.Engine.Tests.Animation;

namespace Palisade.Engine.Tests.Core;

/// <summary>
/// Which method a name reaches: delayed calls and sequences take any method taking nothing on the
/// class or a base class, the nearest first; animation events take public methods returning nothing.
/// The same names reach the same methods in the build compiled ahead of time.
/// </summary>
public class NamedCallTests
{
    public class Base : Behaviour
    {
        public readonly List<string> Calls = new();

        private void Hidden() => Calls.Add("base private");

        protected void Shielded() => Calls.Add("base protected");

        public void Shared() => Calls.Add("base");

        public void EventInBase() => Calls.Add("base event");

        public void Masked() => Calls.Add("base masked");

        private IEnumerator<Wait> Steps()
        {
            Calls.Add("base sequence");
            yield break;
        }
    }

    public sealed class Derived : Base
    {
        private void Own() => Calls.Add("own private");

        public new void Shared() => Calls.Add("derived");

        public new int Masked()
        {
            Calls.Add("derived masked");
            return 0;
        }

        public void WithArgument(int n) => Calls.Add($"argument {n}");

        private void PrivateEvent() => Calls.Add("private event");
    }

    [Theory]
    [InlineData("Own", "own private")]
    [InlineData("Hidden", "base private")]
    [InlineData("Shielded", "base protected")]
    [InlineData("Shared", "derived")]
    [InlineData("WithArgument", null)]
    [InlineData("Nowhere", null)]
    public void A_delayed_call_reaches_the_nearest_method_of_that_name_taking_nothing(string name, string? called)
    {
        var hw = Worlds.Fresh();
        var (_, d) = hw.World.Spawn<Derived>("d");
        d.Invoke(name, 0.1f);
        hw.Step(10);
        Assert.Equal(called is null ? [] : [called], d.Calls);
        Assert.Equal(called is null ? 1 : 0, hw.Errors.Count(e => e.Contains($"has no method '{name}' to call")));
    }

    [Fact]
    public void A_sequence_named_on_a_base_class_runs()
    {
        var hw = Worlds.Fresh();
        var (_, d) = hw.World.Spawn<Derived>("d");
        var sequence = d.StartSequence("Steps");
        Assert.Equal(["base sequence"], d.Calls);
        Assert.False(sequence.IsRunning);
        Assert.Empty(hw.Errors);
    }

    [Theory]
    [InlineData("EventInBase", "base event")]
    [InlineData("Shared", "derived")]
    [InlineData("Masked", null)] // the nearest declaration returns a number, so the event finds none
    [InlineData("PrivateEvent", null)]
    [InlineData("WithArgument", null)]
    public void An_animation_event_reaches_the_nearest_public_method_returning_nothing(string name, string? called)
    {
        var c = new AnimatorController("Events");
        c.DefaultState = c.AddState("Play", new AnimationClip("Play", 1f).AddEvent(0f, name));
        var w = new AnimWorld();
        var (_, animator, d) = w.Spawn<Derived>(c);
        w.Step();
        Assert.Equal(called is null ? [] : [called], d.Calls);
        Assert.Equal(called is null, animator.Validate().Any(e => e.Contains($"calls '{name}'")));
    }
}
