namespace Tenby.Engine;

/// <summary>A state of an animator: a clip played at a speed, and the state that follows when a clip that does not loop ends.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>Played when the clip (not looping) has reached its end; none keeps the last pose.</summary>
    public string? NextState { get; set; }

    public AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }
}

/// <summary>What a layer of an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>The state's name; empty when the layer plays nothing.</summary>
    public string Name { get; }
    /// <summary>Clip length in seconds.</summary>
    public float Length { get; }
    /// <summary>Played time over length: its whole part counts the loops of a looping clip; a clip that does not loop stops at 1.</summary>
    public float NormalizedTime { get; }
    public bool Loop { get; }

    public AnimatorStateInfo(string name, float length, float normalizedTime, bool loop)
    {
        Name = name;
        Length = length;
        NormalizedTime = normalizedTime;
        Loop = loop;
    }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays named states on layers, driven by the frame clock. Every frame each layer advances its time, raises the
/// events it passes, samples its clip, and at the end of a clip that does not loop moves to the state's next state.
/// Nothing is allocated while it plays.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Layer
    {
        public AnimatorState? state;
        /// <summary>Time within the current pass of the clip.</summary>
        public float time;
        public int loops;
        public bool fresh;
        public bool ended;
    }

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> _clips = new();
    private Layer[] _layers = { new() };

    /// <summary>The state played on layer 0 when the animator starts with nothing playing.</summary>
    public string? DefaultState { get; set; }
    /// <summary>A factor on every layer's speed.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimationClip> Clips => _clips;
    public int LayerCount => _layers.Length;

    public AnimatorState AddState(string name, AnimationClip clip, string? nextState = null)
    {
        var state = new AnimatorState(name, clip) { NextState = nextState };
        _states[name] = state;
        if (!_clips.Contains(clip)) _clips.Add(clip);
        return state;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    /// <summary>The clip of that name among the states' clips, or none.</summary>
    public AnimationClip? GetClip(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (string.Equals(_clips[i].Name, name, StringComparison.Ordinal)) return _clips[i];
        return null;
    }

    /// <summary>
    /// Plays a state on a layer from a normalised time (0 = its start; a negative time starts it from the beginning).
    /// The pose is applied at once. An unknown state is reported and ignored.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Log.Warning("Animator: no state named " + stateName);
            return;
        }
        if (layer < 0) layer = 0;
        EnsureLayer(layer);
        var l = _layers[layer];
        float n = normalizedTime > 0 && !float.IsNaN(normalizedTime) ? normalizedTime : 0;
        if (!state.Clip.Loop && n > 1) n = 1;
        l.state = state;
        l.loops = state.Clip.Loop ? (int)MathF.Floor(n) : 0;
        l.time = (n - l.loops) * state.Clip.Length;
        l.fresh = true;
        l.ended = false;
        state.Clip.Sample(l.time);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].state == null) return new AnimatorStateInfo("", 0, 0, false);
        var l = _layers[layer];
        var clip = l.state!.Clip;
        return new AnimatorStateInfo(l.state.Name, clip.Length, l.loops + l.time / clip.Length, clip.Loop);
    }

    /// <summary>Advances every layer by a time in seconds; <see cref="Update"/> does this with the frame time.</summary>
    public void Tick(float deltaSeconds)
    {
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds)) deltaSeconds = 0;
        for (int i = 0; i < _layers.Length; i++) TickLayer(i, deltaSeconds);
    }

    protected internal override void Start()
    {
        if (_layers[0].state == null && DefaultState != null) Play(DefaultState);
    }

    protected internal override void Update() => Tick(Time.DeltaTime);

    private void TickLayer(int layer, float dt)
    {
        var l = _layers[layer];
        var state = l.state;
        if (state == null || l.ended) return;
        var clip = state.Clip;
        float len = clip.Length;
        float from = l.time;
        float to = from + dt * state.Speed * Speed;
        bool includeFrom = l.fresh;
        l.fresh = false;

        if (!clip.Loop)
        {
            if (to >= len)
            {
                l.time = len;
                clip.RaiseEvents(from, len, includeFrom);
                if (l.state != state) return; // an event played another state
                clip.Sample(len);
                l.ended = true;
                if (state.NextState != null) Play(state.NextState, layer);
                return;
            }
            l.time = to;
            clip.RaiseEvents(from, to, includeFrom);
            if (l.state == state) clip.Sample(to);
            return;
        }

        // looping: every pass through the end raises the rest of that pass, then the next starts at 0
        int guard = 0;
        while (to >= len && guard++ < 64)
        {
            clip.RaiseEvents(from, len, includeFrom);
            if (l.state != state) return;
            to -= len;
            from = 0;
            includeFrom = true;
            l.loops++;
        }
        if (to >= len) to %= len;
        clip.RaiseEvents(from, to, includeFrom);
        if (l.state != state) return;
        l.time = to;
        clip.Sample(to);
    }

    private void EnsureLayer(int layer)
    {
        if (layer < _layers.Length) return;
        var grown = new Layer[layer + 1];
        Array.Copy(_layers, grown, _layers.Length);
        for (int i = _layers.Length; i < grown.Length; i++) grown[i] = new Layer();
        _layers = grown;
    }
}
