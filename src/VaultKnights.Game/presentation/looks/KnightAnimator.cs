using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// The knight's body animator: plays its named states ("Idle", "Attack", "Skill", "Jump") as tweened poses of
/// the figure's joints, cross-fading from wherever the joints are. It sits on the body, and moves only the
/// joints below it, so the knight's own turns and lunges of the body add on top. It starts in "Idle".
/// </summary>
public sealed class KnightAnimator : Component
{
    public const string Idle = "Idle";
    public const string Attack = "Attack";
    public const string Skill = "Skill";
    public const string Jump = "Jump";

    /// <summary>Cross-fade from a state that has played into the one that follows it.</summary>
    public const float ReturnFade = 0.15f;

    private readonly Dictionary<string, MotionClip> _clips;
    private readonly Dictionary<SceneObject, JointRest> _rest = new();
    private Tween? _run;

    /// <summary>An animator without joints: it keeps track of its state and poses nothing (a figure-less knight).</summary>
    public KnightAnimator() : this(Array.Empty<MotionClip>())
    {
    }

    public KnightAnimator(IEnumerable<MotionClip> clips) =>
        _clips = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);

    /// <summary>The state last chosen (a state that has played hands over to its next one).</summary>
    public string State { get; private set; } = "";

    public IReadOnlyCollection<string> States => _clips.Keys;

    public MotionClip? Clip(string state) => _clips.GetValueOrDefault(state);

    protected override void Awake() => CaptureRest();

    protected override void Start()
    {
        if (State.Length == 0) Play(Idle);
    }

    protected override void OnDestroy() => _run?.Kill();

    /// <summary>Switches to a state at once.</summary>
    public void Play(string state) => CrossFade(state, 0f);

    /// <summary>
    /// Blends into <paramref name="state"/> over <paramref name="seconds"/> and plays it. A state the figure does
    /// not have is logged and ignored; an animator without joints only notes the state.
    /// </summary>
    public void CrossFade(string state, float seconds)
    {
        if (_clips.Count == 0)
        {
            State = state;
            return;
        }
        if (!_clips.TryGetValue(state, out var clip))
        {
            Log.Warning($"{Object.Parent?.Name ?? Object.Name}: no animation state '{state}'.");
            return;
        }
        _run?.Kill();
        State = state;
        if (Device.Idle.IsDrawnRarely)
        {
            KeepTime(clip, seconds);
            return;
        }
        CaptureRest();
        // The body's poses are only drawn: a headless match passes over them.
        var sequence = Tweens.Sequence(Device);
        sequence.SetCosmetic();
        var first = clip.Keys.Count > 0 ? clip.Keys[0] : MotionKey.Of(0f, Ease.Linear);
        var poses = _rest.Keys.ToDictionary(part => part, part => PoseIn(first, part) ?? PartPose.Rest);
        foreach (var (part, pose) in poses)
        {
            if (seconds <= 0f) Apply(part, Target(part, pose));
            else sequence.Insert(0f, PoseTween(part, Target(part, pose), seconds, Ease.InOutSine));
        }
        if (clip.Loop)
        {
            sequence.OnComplete(() => _run = Keys(clip, 1, poses, 0f, Tweens.Sequence(Device)).SetLoops(-1).SetCosmetic());
        }
        else
        {
            Keys(clip, 1, poses, MathF.Max(seconds, 0f), sequence);
            sequence.OnComplete(() => CrossFade(clip.Next, ReturnFade));
        }
        _run = sequence;
    }

    /// <summary>
    /// On a device nobody draws the joints stay as they are and only the states follow each other: a state that
    /// plays once hands over to its next one when its keys would have ended, as it does when drawn.
    /// </summary>
    private void KeepTime(MotionClip clip, float seconds)
    {
        if (clip.Loop)
        {
            _run = null;
            return;
        }
        var length = MathF.Max(seconds, 0f) + clip.Keys.Skip(1).Sum(k => k.Seconds);
        var wait = Tweens.Sequence(Device);
        wait.SetCosmetic();
        wait.AppendInterval(length).OnComplete(() => CrossFade(clip.Next, ReturnFade));
        _run = wait;
    }

    /// <summary>Lays keys <paramref name="from"/> onward into <paramref name="sequence"/>, starting at <paramref name="at"/> seconds.</summary>
    private Sequence Keys(MotionClip clip, int from, Dictionary<SceneObject, PartPose> poses, float at, Sequence sequence)
    {
        for (var k = from; k < clip.Keys.Count; k++)
        {
            var key = clip.Keys[k];
            foreach (var (part, pose) in key.Poses)
            {
                if (!_rest.ContainsKey(part) || poses.TryGetValue(part, out var held) && held == pose) continue;
                poses[part] = pose;
                sequence.Insert(at, PoseTween(part, Target(part, pose), key.Seconds, key.Ease));
            }
            at += key.Seconds;
        }
        // A key in which nothing changes still takes its time.
        if (sequence.Duration < at) sequence.AppendInterval(at - sequence.Duration);
        return sequence;
    }

    /// <summary>Blends a joint from wherever it is when the tween starts to <paramref name="target"/>.</summary>
    private Tween PoseTween(SceneObject part, JointRest target, float seconds, Ease ease)
    {
        var progress = 0f;
        var start = target;
        return Tweens.To(Device, () => progress, v =>
            {
                progress = v;
                part.LocalPosition = Vector3.Lerp(start.Position, target.Position, v);
                part.LocalRotation = Quaternion.Slerp(start.Rotation, target.Rotation, v);
                part.LocalScale = Vector3.Lerp(start.Scale, target.Scale, v);
            }, 1f, seconds)
            .SetEase(ease)
            .OnStart(() => start = new JointRest(part.LocalPosition, part.LocalRotation, part.LocalScale, Vector3.Zero));
    }

    // The turn is added to the rest angles, so a shoulder set outward swings forward from there.
    private JointRest Target(SceneObject part, PartPose pose)
    {
        var rest = _rest[part];
        return new JointRest(rest.Position + pose.Move, Rotations.FromEuler(rest.Euler + pose.Turn), rest.Scale * pose.Scale, rest.Euler);
    }

    private static void Apply(SceneObject part, JointRest pose)
    {
        part.LocalPosition = pose.Position;
        part.LocalRotation = pose.Rotation;
        part.LocalScale = pose.Scale;
    }

    private static PartPose? PoseIn(MotionKey key, SceneObject part)
    {
        foreach (var (p, pose) in key.Poses)
            if (p == part) return pose;
        return null;
    }

    private void CaptureRest()
    {
        if (_rest.Count > 0) return;
        foreach (var clip in _clips.Values)
            foreach (var key in clip.Keys)
                foreach (var (part, _) in key.Poses)
                    if (!_rest.ContainsKey(part)) _rest[part] = new JointRest(part.LocalPosition, part.LocalRotation, part.LocalScale, part.LocalEulerAngles);
    }

    private readonly record struct JointRest(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Euler);
}
