using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>Plays one named <see cref="AnimationState"/> at a time on game time.</summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>How far past a view's edges an object still counts as in view, in half view sizes.</summary>
    private const float ViewMargin = 0.5f;

    [Stored]
    private List<AnimationState> states = [];

    [Stored]
    private string defaultState = "";

    [Stored]
    private bool poseOnlyInView;

    private readonly List<Transform?> targets = [];

    /// <summary>The run's cameras, found at the first look (a component stays in its run).</summary>
    private RenderRegistry? registry;

    public List<AnimationState> States => states;

    /// <summary>Started when the component is enabled, if set.</summary>
    public string DefaultState
    {
        get => defaultState;
        set => defaultState = value;
    }

    /// <summary>
    /// While no camera that draws the object's layer has it in view, the state's time runs on but the pose is not
    /// written; it is written again once the object comes into view. For purely visual animation whose states do
    /// nothing but pose (a procedure with other effects would miss its calls meanwhile).
    /// </summary>
    public bool PoseOnlyInView
    {
        get => poseOnlyInView;
        set => poseOnlyInView = value;
    }

    public AnimationState? Current { get; private set; }

    /// <summary>Seconds since the current state started, wrapped for a looping state.</summary>
    public float StateTime { get; private set; }

    /// <summary>False once a single (not looping) state has reached its end.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsInState(string name) => Current is not null && Current.Name == name;

    public void AddState(string name, float length, bool loop, Action<float> procedure) =>
        states.Add(new AnimationState { Name = name, Length = length, Loop = loop, Procedure = procedure });

    /// <summary>Starts the named state from its beginning; an unknown name is logged and changes nothing.</summary>
    public void Play(string name)
    {
        AnimationState? state = states.Find(s => s.Name == name);
        if (state is null)
        {
            Log.Warning($"AnimationPlayer on '{SceneObject.Name}': no state named '{name}'");
            return;
        }

        Current = state;
        StateTime = 0f;
        IsPlaying = true;
        targets.Clear();
        foreach (AnimationTrack track in state.Tracks)
        {
            Transform? target = track.Target.Length == 0 ? Transform : Transform.Find(track.Target);
            if (target is null)
            {
                Log.Warning($"AnimationPlayer on '{SceneObject.Name}': state '{name}' animates missing child '{track.Target}'");
            }

            targets.Add(target);
        }

        Apply(state);
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Moves the current state on by <paramref name="seconds"/>; the frame hook calls it with game time.</summary>
    public void Advance(float seconds)
    {
        if (Current is not AnimationState state || !IsPlaying || seconds <= 0f)
        {
            return;
        }

        StateTime += seconds;
        if (StateTime >= state.Length)
        {
            if (state.Loop && state.Length > 0f)
            {
                StateTime %= state.Length;
            }
            else
            {
                StateTime = state.Length;
                IsPlaying = false;
            }
        }

        if (!poseOnlyInView || InSomeView())
        {
            Apply(state);
        }
    }

    protected override void OnEnabled()
    {
        if (defaultState.Length > 0)
        {
            Play(defaultState);
        }
    }

    protected override void OnFrame() => Advance(Time.DeltaTime);

    private bool InSomeView()
    {
        Vector3 position = Transform.Position;
        int layer = SceneObject.Layer;
        registry ??= RenderRegistry.Current;
        foreach (Camera camera in registry.Cameras)
        {
            if (!camera.Sees(layer))
            {
                continue;
            }

            Vector4 clip = Vector4.Transform(new Vector4(position, 1f), camera.WorldToClipMatrix);
            float reach = clip.W * (1f + ViewMargin);
            if (clip.W > 0f && MathF.Abs(clip.X) <= reach && MathF.Abs(clip.Y) <= reach)
            {
                return true;
            }
        }

        return false;
    }

    private void Apply(AnimationState state)
    {
        for (int i = 0; i < state.Tracks.Count; i++)
        {
            Transform? target = targets[i];
            if (target is null)
            {
                continue;
            }

            AnimationTrack track = state.Tracks[i];
            Vector3 value = track.Evaluate(StateTime);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = value;
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    target.LocalEulerAngles = value;
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = value;
                    break;
            }
        }

        state.Procedure?.Invoke(StateTime);
    }
}
