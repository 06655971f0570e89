using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>Reverse and brake lights, headlights and the flashing turn signals.</summary>
public sealed partial class ZetTruckController
{
    public const string TurnSignalRoutine = "TrunSignalIE";
    public const float TurnSignalHalfPeriod = 0.3f;

    internal static readonly Color IndicatorActive = Color.FromBytes(72, 255, 76, 245);
    internal static readonly Color IndicatorIdle = Color.FromBytes(255, 255, 255, 245);

    private void Lights(InputState input)
    {
        float v = m_Vertical;
        checkRevers_int = (int)Rpm(wheelColFL); // truncates towards zero
        int a = checkRevers_int;

        // Reverse lights: rolling back without forward throttle; unchanged while throttling against it.
        if (v <= 0f && a <= -1) { SetLight(reversBL, true); SetLight(reversBR, true); }
        else if (a >= 0) { SetLight(reversBL, false); SetLight(reversBR, false); }

        // Brake lights follow the pedal only; after a stop they stay lit until the truck backs up.
        if (v < 0f)
        {
            if (a >= 1) { SetLight(braceBL, true); SetLight(braceBR, true); }
            else if (a <= -1) { SetLight(braceBL, false); SetLight(braceBR, false); }
        }

        if (input.GetKeyDown(headlightsKey) || input.GetKeyDown(alsoHeadlightsKey))
        {
            bool on = headlightsKey_Bool;
            for (int i = 0; i < headlights.Count; i++) SetLight(headlights[i], on);
            if (lightIm != null) lightIm.Color = on ? IndicatorActive : IndicatorIdle;
            if (on) matLight?.EnableKeyword(EmissionKeyword);
            else matLight?.DisableKeyword(EmissionKeyword);
            headlightsSound?.Play();
            headlightsKey_Bool = !on;
        }

        if (input.GetKeyDown(trunSignalKey) || input.GetKeyDown(alsoTurnSignalKey))
        {
            if (trunSignal_Bool)
            {
                StartRoutine(TurnSignalRoutine, TrunSignalIE());
                trunSignalSound?.Play();
                trunSignal_Bool = false;
            }
            else
            {
                StopRoutine(TurnSignalRoutine);
                trunSignalSound?.Stop();
                if (turnSignalIm != null) turnSignalIm.Color = IndicatorIdle;
                SetTurnSignals(false);
                trunSignal_Bool = true;
            }
        }
    }

    /// <summary>Flashes every turn-signal lamp together: 0.3 s dark, 0.3 s lit, for as long as it runs.</summary>
    public IEnumerator<Wait> TrunSignalIE()
    {
        while (true)
        {
            yield return Wait.ForSeconds(TurnSignalHalfPeriod);
            SetTurnSignals(true);
            if (turnSignalIm != null) turnSignalIm.Color = IndicatorActive;
            yield return Wait.ForSeconds(TurnSignalHalfPeriod);
            SetTurnSignals(false);
            if (turnSignalIm != null) turnSignalIm.Color = IndicatorIdle;
        }
    }

    private void SetTurnSignals(bool on)
    {
        for (int i = 0; i < trunSignal.Count; i++) SetLight(trunSignal[i], on);
    }
}
