namespace HeavyYard.Game.Flow.Levels;

/// <summary>What one frame of a minutes-and-seconds countdown did.</summary>
public enum CountdownStep { RolledOver, HitZero, Counting }

/// <summary>The time-limit decrement shared by the level manager and the stand-alone countdown.</summary>
public static class Countdown
{
    /// <summary>
    /// Seconds run out: roll a minute over (and nothing else that frame) or stop at zero;
    /// otherwise count the seconds down by the frame time.
    /// </summary>
    public static CountdownStep Step(ref float minutes, ref float seconds, float dt)
    {
        if (seconds <= 0f)
        {
            seconds = 59f;
            if (minutes >= 1f)
            {
                minutes -= 1f;
                return CountdownStep.RolledOver;
            }
            seconds = 0f;
            minutes = 0f;
            return CountdownStep.HitZero;
        }
        seconds -= dt;
        return CountdownStep.Counting;
    }
}
