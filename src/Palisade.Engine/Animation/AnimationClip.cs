using System.Numerics;

namespace Palisade.Engine;

/// <summary>What a keyframe track of a clip drives on its target object.</summary>
public enum AnimationProperty
{
    /// <summary>The sprite of the target's <see cref="SpriteRenderer"/>; keys hold until the next one (step).</summary>
    Sprite,

    /// <summary>The target's local position; linear between keys.</summary>
    LocalPosition,

    /// <summary>The target's local rotation about the screen normal, in degrees; linear between keys.</summary>
    LocalRotation,

    /// <summary>The target's local scale; linear between keys.</summary>
    LocalScale,
}

/// <summary>A call, by method name, to the behaviours of the animator's object at a moment of a clip.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);

/// <summary>
/// Keyframes of one property of one object of the animated tree. Immutable once made; clips make them.
/// </summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string? path, AnimationProperty property, float[] times, Sprite?[]? sprites, Vector3[]? vectors, float[]? floats)
    {
        Path = string.IsNullOrEmpty(path) ? "" : path;
        Property = property;
        Times = times;
        Sprites = sprites;
        Vectors = vectors;
        Floats = floats;
    }

    /// <summary>The animated object: "" for the animator's own object, a descendant's name, or a "child/grandchild" path.</summary>
    public string Path { get; }

    public AnimationProperty Property { get; }

    /// <summary>Key times in seconds, ascending.</summary>
    internal float[] Times { get; }

    internal Sprite?[]? Sprites { get; }

    internal Vector3[]? Vectors { get; }

    internal float[]? Floats { get; }

    public int KeyCount => Times.Length;

    /// <summary>Index of the last key at or before <paramref name="t"/>; 0 when <paramref name="t"/> is before the first key.</summary>
    internal int KeyAt(float t)
    {
        var times = Times;
        int lo = 0, hi = times.Length - 1;
        if (hi <= 0 || t <= times[0]) return 0;
        if (t >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    internal float Fraction(int key, float t)
    {
        var times = Times;
        if (key + 1 >= times.Length) return 0f;
        float span = times[key + 1] - times[key];
        if (span <= 0f) return 1f;
        return Math.Clamp((t - times[key]) / span, 0f, 1f);
    }

    internal Sprite? SampleSprite(float t) => Sprites![KeyAt(t)];

    internal Vector3 SampleVector(float t)
    {
        var values = Vectors!;
        int k = KeyAt(t);
        if (k + 1 >= values.Length || t <= Times[k]) return values[k];
        return Vector3.Lerp(values[k], values[k + 1], Fraction(k, t));
    }

    internal float SampleFloat(float t)
    {
        var values = Floats!;
        int k = KeyAt(t);
        if (k + 1 >= values.Length || t <= Times[k]) return values[k];
        float f = Fraction(k, t);
        return values[k] + (values[k + 1] - values[k]) * f;
    }
}

/// <summary>
/// An animation: a length, a loop flag, keyframe tracks that set sprites and local transforms of the
/// animated tree, and events that call methods of the animator's object by name. Clips are shared
/// authoring data: one clip may serve many states and controllers.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly List<AnimatorController> _users = new();

    /// <param name="name">Shown in validation messages.</param>
    /// <param name="length">Seconds; the normalized time of a state is its time over this length.</param>
    /// <param name="loop">A looping clip starts over at its end and raises its events every loop; otherwise it holds its last frame.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Sprite keys for the <see cref="SpriteRenderer"/> of <paramref name="path"/> ("" or null: the animator's own object).</summary>
    public AnimationClip AnimateSprite(string? path, params (float Time, Sprite? Sprite)[] keys)
    {
        var sorted = Sorted(keys, k => k.Time);
        return AddTrack(new AnimationTrack(path, AnimationProperty.Sprite, Times(sorted, k => k.Time), Array.ConvertAll(sorted, k => k.Sprite), null, null));
    }

    /// <summary>Local position keys of <paramref name="path"/>.</summary>
    public AnimationClip AnimatePosition(string? path, params (float Time, Vector3 Position)[] keys)
    {
        var sorted = Sorted(keys, k => k.Time);
        return AddTrack(new AnimationTrack(path, AnimationProperty.LocalPosition, Times(sorted, k => k.Time), null, Array.ConvertAll(sorted, k => k.Position), null));
    }

    /// <summary>Local rotation keys of <paramref name="path"/>, as z angles in degrees (interpolated as written, not the short way round).</summary>
    public AnimationClip AnimateRotation(string? path, params (float Time, float Degrees)[] keys)
    {
        var sorted = Sorted(keys, k => k.Time);
        return AddTrack(new AnimationTrack(path, AnimationProperty.LocalRotation, Times(sorted, k => k.Time), null, null, Array.ConvertAll(sorted, k => k.Degrees)));
    }

    /// <summary>Local scale keys of <paramref name="path"/>.</summary>
    public AnimationClip AnimateScale(string? path, params (float Time, Vector3 Scale)[] keys)
    {
        var sorted = Sorted(keys, k => k.Time);
        return AddTrack(new AnimationTrack(path, AnimationProperty.LocalScale, Times(sorted, k => k.Time), null, Array.ConvertAll(sorted, k => k.Scale), null));
    }

    /// <summary>
    /// At <paramref name="time"/> seconds, calls the public parameterless method <paramref name="methodName"/>
    /// on every enabled behaviour of the animator's object that has one.
    /// </summary>
    public AnimationClip AddEvent(float time, string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, methodName));
        Changed();
        return this;
    }

    public override string ToString() => Name;

    internal void AddUser(AnimatorController controller)
    {
        lock (_users)
            if (!_users.Contains(controller)) _users.Add(controller);
    }

    private AnimationClip AddTrack(AnimationTrack track)
    {
        _tracks.Add(track);
        Changed();
        return this;
    }

    private void Changed()
    {
        lock (_users)
            foreach (var c in _users) c.MarkChanged();
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // OrderBy is stable: keys at the same time keep their written order.
        return keys.OrderBy(time).ToArray();
    }

    private static float[] Times<T>(T[] keys, Func<T, float> time) => Array.ConvertAll(keys, k => time(k));
}
