/*
 * On a counted hit, plays the siren looked up at start and starts a routine that blinks the lights
 * with no end of its own.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Parking;

/// <summary>A parked car: counts hits like any obstacle and sets off its alarm (lights and sound).</summary>
public sealed class CollisionItemCar : CollisionItem
{
    public List<Light> AlarmLights = new();
    public float AlarmDelay = 1.0f;

    private AudioSource? _siren;

    protected override void OnStart()
    {
        base.OnStart();
        _siren = GetComponent<AudioSource>();
    }

    protected override void OnCountedHit()
    {
        StartRoutine(Alarm());
        _siren?.Play();
    }

    private IEnumerator<Wait> Alarm()
    {
        while (true)
        {
            for (int i = 0; i < AlarmLights.Count; i++)
            {
                var l = AlarmLights[i];
                // Flips each light from its own state, so lights that start out opposite blink in
                // turn.
                if (l != null) l.Enabled = !l.Enabled;
            }
            yield return Wait.ForSeconds(AlarmDelay);
        }
    }
}
