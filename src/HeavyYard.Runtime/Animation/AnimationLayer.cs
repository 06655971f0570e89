namespace HeavyYard.Runtime.Animation;

/// <summary>
/// One state machine of an <see cref="Animator"/>: it plays one state at a time and moves to
/// another when a transition's conditions hold. Layers are evaluated in order, so a later layer
/// wins on a node that two layers move.
/// </summary>
public sealed class AnimationLayer
{
    public string Name = "";
    /// <summary>The state playing at load (empty: the first).</summary>
    public string DefaultState = "";
    public List<AnimationState> States = new();
    public List<AnimationTransition> Transitions = new();

    internal int current = -1;
    internal float time;        // seconds into the current state's clip
    internal float fadeTime, fadeLength;

    internal AnimationState? Current => current >= 0 ? States[current] : null;

    internal int IndexOf(string state)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == state) return i;
        return -1;
    }

    internal void Enter(int state, float normalizedTime, float fade)
    {
        current = state;
        var clip = States[state].Clip;
        time = Math.Clamp(normalizedTime, 0f, 1f) * clip.Length;
        fadeLength = fade;
        fadeTime = 0f;
        if (fade > 0f) clip.CaptureFrom();
    }

    internal void Update(float dt, List<AnimatorParameter> parameters)
    {
        if (current < 0) return;
        TakeTransition(parameters);
        var state = States[current];
        var clip = state.Clip;
        float rate = state.Speed;
        if (state.speedParameter >= 0) rate *= parameters[state.speedParameter].value;
        Advance(clip, dt * rate);
        // an event may have changed the state: pose whatever plays now
        clip = States[current].Clip;
        float blend = 1f;
        if (fadeLength > 0f)
        {
            fadeTime += dt;
            blend = fadeTime >= fadeLength ? 1f : fadeTime / fadeLength;
            if (blend >= 1f) fadeLength = 0f;
        }
        clip.Apply(time, blend);
    }

    private void TakeTransition(List<AnimatorParameter> parameters)
    {
        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (t.to < 0 || t.to == current || (t.from >= 0 && t.from != current)) continue;
            bool all = true;
            for (int c = 0; c < t.Conditions.Count && all; c++)
            {
                var cond = t.Conditions[c];
                all = cond.parameter >= 0 && cond.Holds(parameters[cond.parameter].value);
            }
            if (!all) continue;
            Enter(t.to, t.Offset, t.Duration);
            return;
        }
    }

    private void Advance(AnimationClip clip, float delta)
    {
        float length = clip.Length;
        if (delta == 0f || length <= 0f) return;
        float from = time, to = from + delta;
        if (!clip.Loop)
        {
            to = Math.Clamp(to, 0f, length);
            time = to;
            clip.FireBetween(from, to);
        }
        else if (to >= length)
        {
            to = (to - length) % length;
            time = to;
            clip.FireBetween(from, length);
            clip.FireFromStart(to);
        }
        else if (to < 0f)
        {
            to = length + (to % length);
            if (to >= length) to = 0f;
            time = to;
            clip.FireBetween(from, 0f);
            clip.FireToEnd(to);
        }
        else
        {
            time = to;
            clip.FireBetween(from, to);
        }
    }
}
