using Brindle.Platform.Core;
using Brindle.Platform.Services;

namespace Brindle.Platform.Animation;

/// <summary>
/// Plays named states (see <see cref="AnimatorState"/>) on its object and the object's descendants, one at
/// a time, during the frame tick. Bool parameters select states through transitions; the default state is
/// entered each time the animator is switched on, so switching its object off and on restarts it.
/// Parameters keep their values while it is off.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorState> states = new();
    private readonly List<Transition> transitions = new();
    private string[] parameterNames = new string[4];
    private bool[] parameterValues = new bool[4];
    private int parameterCount;
    private AnimatorState? current;
    private float stateTime;
    private bool finished;
    private string? requested;
    private float speed = 1f;

    /// <summary>Raised once when a state that does not loop has run its length, with the state's name.</summary>
    public event Action<Animator, string>? StateFinished;

    /// <summary>The state entered on enable; the first one added when not set.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentState => current?.Name;

    /// <summary>Progress through the current run, 0 … 1 (a looping state starts again at 0).</summary>
    public float NormalizedTime => current is null ? 0f : current.Duration > 0f ? stateTime / current.Duration : 1f;

    /// <summary>Seconds into the current run.</summary>
    public float StateTime => stateTime;

    /// <summary>Multiplies the time that passes for the states; 0 freezes them.</summary>
    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0f, value);
    }

    /// <summary>Run on real time, so the animation goes on in a paused game.</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Counts entries into states; a key callback that plays another state ends the old run.</summary>
    internal int Run { get; private set; }

    /// <summary>Adds a state to build on; names are unique.</summary>
    public AnimatorState AddState(string name, float duration)
    {
        if (GetState(name) is not null)
        {
            throw new ArgumentException($"the animator on '{Object?.Name}' already has a state '{name}'", nameof(name));
        }

        var state = new AnimatorState(name, duration);
        states.Add(state);
        return state;
    }

    public AnimatorState? GetState(string name)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (string.Equals(states[i].Name, name, StringComparison.Ordinal))
            {
                return states[i];
            }
        }

        return null;
    }

    public bool HasState(string name) => GetState(name) is not null;

    /// <summary>
    /// At each update, when the bool <paramref name="parameter"/> equals <paramref name="when"/> (and the current
    /// state is <paramref name="from"/>, if given), go to <paramref name="toState"/>. The first transition whose
    /// condition holds decides; when it leads to the state already playing, that state goes on undisturbed.
    /// </summary>
    public Animator AddTransition(string parameter, string toState, bool when = true, string? from = null)
    {
        transitions.Add(new Transition(parameter, toState, when, from));
        IndexOf(parameter, create: true);
        return this;
    }

    /// <summary>Starts the state from its beginning, now; while the animator is off, it is the one entered when it comes on.</summary>
    public void Play(string state)
    {
        var target = GetState(state);
        if (target is null)
        {
            Log.Warning($"the animator on '{Object.Name}' has no state '{state}'");
            return;
        }

        if (!IsActiveAndEnabled || !EnabledCalled)
        {
            requested = state;
            return;
        }

        Enter(target);
    }

    public void SetBool(string name, bool value) => parameterValues[IndexOf(name, create: true)] = value;

    /// <summary>False for a parameter never set.</summary>
    public bool GetBool(string name)
    {
        var i = IndexOf(name, create: false);
        return i >= 0 && parameterValues[i];
    }

    public bool IsInState(string name) => current is not null && string.Equals(current.Name, name, StringComparison.Ordinal);

    internal void FireKey(AnimatorTrack key)
    {
        try
        {
            key.Fire();
        }
        catch (Exception e)
        {
            Log.Error($"an animation key of '{current?.Name}' on '{Object.Name}' failed: {e}");
        }
    }

    protected override void OnEnable()
    {
        var name = requested ?? DefaultState;
        requested = null;
        current = null;
        var state = name is not null ? GetState(name) : states.Count > 0 ? states[0] : null;
        if (state is not null)
        {
            Enter(state);
        }
    }

    protected override void Update()
    {
        if (states.Count == 0)
        {
            return;
        }

        ApplyTransitions();
        if (current is null)
        {
            var fallback = DefaultState is not null ? GetState(DefaultState) : states[0];
            if (fallback is null)
            {
                return;
            }

            Enter(fallback);
        }

        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt * speed);
    }

    private void ApplyTransitions()
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is not null && !IsInState(t.From))
            {
                continue;
            }

            if (GetBool(t.Parameter) != t.When)
            {
                continue;
            }

            t.Target ??= GetState(t.ToState);
            if (t.Target is null)
            {
                if (!t.Warned)
                {
                    t.Warned = true;
                    Log.Warning($"the animator on '{Object.Name}' has no state '{t.ToState}' for its '{t.Parameter}' transition");
                }

                continue;
            }

            if (t.Target != current)
            {
                Enter(t.Target);
            }

            return;
        }
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        stateTime = 0f;
        finished = false;
        Run++;
        var run = Run;
        state.Resolve(Transform);
        if (!state.FireKeys(0f, 0f, includeFrom: true, this, run))
        {
            return;
        }

        state.Sample(0f);
    }

    private void Advance(float dt)
    {
        var state = current!;
        var run = Run;
        var length = state.Duration;
        var previous = stateTime;
        var next = previous + MathF.Max(0f, dt);
        if (state.Looping && length > 0f)
        {
            if (next >= length)
            {
                stateTime = length;
                if (!state.FireKeys(previous, length, includeFrom: false, this, run))
                {
                    return;
                }

                // A frame longer than a whole run skips the runs in between, keys and all.
                next %= length;
                stateTime = next;
                if (!state.FireKeys(0f, next, includeFrom: true, this, run))
                {
                    return;
                }
            }
            else
            {
                stateTime = next;
                if (!state.FireKeys(previous, next, includeFrom: false, this, run))
                {
                    return;
                }
            }

            state.Sample(stateTime);
            return;
        }

        next = MathF.Min(next, length);
        stateTime = next;
        if (!state.FireKeys(previous, next, includeFrom: false, this, run))
        {
            return;
        }

        state.Sample(next);
        if (next >= length && !finished)
        {
            Finish(state, run);
        }
    }

    private void Finish(AnimatorState state, int run)
    {
        finished = true;
        try
        {
            StateFinished?.Invoke(this, state.Name);
        }
        catch (Exception e)
        {
            Log.Error($"a listener of the animator on '{Object.Name}' failed: {e}");
        }

        if (Run == run && state.NextState is { } next && GetState(next) is { } following)
        {
            Enter(following);
        }
    }

    private int IndexOf(string name, bool create)
    {
        for (int i = 0; i < parameterCount; i++)
        {
            if (string.Equals(parameterNames[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        if (!create)
        {
            return -1;
        }

        if (parameterCount == parameterNames.Length)
        {
            Array.Resize(ref parameterNames, parameterCount * 2);
            Array.Resize(ref parameterValues, parameterCount * 2);
        }

        parameterNames[parameterCount] = name;
        parameterValues[parameterCount] = false;
        return parameterCount++;
    }

    private sealed class Transition
    {
        public Transition(string parameter, string toState, bool when, string? from)
        {
            Parameter = parameter;
            ToState = toState;
            When = when;
            From = from;
        }

        public string Parameter { get; }

        public string ToState { get; }

        public bool When { get; }

        public string? From { get; }

        public AnimatorState? Target { get; set; }

        public bool Warned { get; set; }
    }
}
