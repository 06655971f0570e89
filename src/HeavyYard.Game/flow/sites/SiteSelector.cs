using System.Numerics;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Sites;

/// <summary>
/// Shows the site the playing level names (its <see cref="LevelInfo.site"/>, one of
/// <see cref="Sites"/> by object name) and keeps the others inactive; sets the sun, ambient light,
/// fog and sky for the level's hour and weather; at dusk and night lights the site's yard lamps
/// (its inactive child "NightLights") and fits the head lamps to the machine's front.
/// </summary>
public sealed class SiteSelector : Component
{
    public LevelLoader? Loader;
    /// <summary>The site prefabs, placed inactive.</summary>
    public List<SceneObject> Sites = new();
    public Light? Sun;
    public SkyMaterial? MorningSky, NoonSky, DuskSky, NightSky, OvercastSky;
    /// <summary>Spot lamps, placed inactive; at dusk and night they ride on the machine's "Front".</summary>
    public SceneObject? HeadLamps;
    /// <summary>Falling streaks, placed inactive; shown in rain.</summary>
    public SceneObject? Rain;

    /// <summary>The site shown, or null when the level names none (or one that is not here).</summary>
    public SceneObject? ActiveSite { get; private set; }
    public TimeOfDay Time { get; private set; }
    public Weather Weather { get; private set; }
    /// <summary>Where the head lamps were fitted, once they are.</summary>
    public Transform? LampsOn { get; private set; }

    private SkyMaterial? _sky;
    private bool _lampsPending, _skyPending;

    protected override void OnStart()
    {
        var info = PlayingLevel();
        string site = info?.site ?? "";
        Time = info?.time ?? TimeOfDay.Noon;
        Weather = info?.weather ?? Weather.Clear;
        ActiveSite = null;
        for (int i = 0; i < Sites.Count; i++)
        {
            var s = Sites[i];
            if (s == null) continue;
            bool on = s.Name == site;
            s.SetActive(on);
            if (on) ActiveSite = s;
        }
        if (ActiveSite == null && site.Length > 0) World.Log.Write($"level site \"{site}\" is not a site of this scene");
        bool dark = Time is TimeOfDay.Night or TimeOfDay.Dusk;
        var night = ActiveSite?.Transform.Find("NightLights");
        night?.Object.SetActive(dark);
        Rain?.SetActive(Weather == Weather.Rain);
        if (Weather == Weather.Rain && ActiveSite != null) Wet(ActiveSite.Transform.Find("Ground"));
        ApplyLight();
        _lampsPending = dark && HeadLamps != null;
        _skyPending = true;
    }

    // Starts run in scene order and the stored sky is applied at the HUD's start: the level's own
    // sky goes on in the first frame, and the machine's lamps once the level is active.
    protected override void OnFrame()
    {
        if (_skyPending)
        {
            _skyPending = false;
            if (_sky != null) RenderSettings.Of(World).Sky = _sky;
        }
        if (_lampsPending) FitLamps();
    }

    private LevelInfo? PlayingLevel()
    {
        if (Loader == null || Loader.Levels.Count == 0) return null;
        int k = Loader.ActiveIndex >= 0 ? Loader.ActiveIndex
            : Math.Clamp(World.Prefs.GetInt(PrefKeys.TruckLevelID), 0, Loader.Levels.Count - 1);
        return Loader.Levels[k]?.GetComponent<LevelInfo>();
    }

    private void ApplyLight()
    {
        var rs = RenderSettings.Of(World);
        // Hour: sun height and colour, ambient, the haze's colour and the sky.
        (Vector3 sunAngles, Color sun, float sunPower, Color ambient, Color fog, float fogStart, float fogEnd, SkyMaterial? sky) = Time switch
        {
            TimeOfDay.Morning => (new Vector3(20, 65, 0), new Color(1f, 0.86f, 0.7f), 1.0f, new Color(0.42f, 0.42f, 0.46f), new Color(0.86f, 0.82f, 0.78f), 80f, 400f, MorningSky),
            TimeOfDay.Dusk => (new Vector3(9, -115, 0), new Color(1f, 0.6f, 0.36f), 0.75f, new Color(0.3f, 0.27f, 0.3f), new Color(0.78f, 0.56f, 0.44f), 70f, 360f, DuskSky),
            TimeOfDay.Night => (new Vector3(55, -30, 0), new Color(0.55f, 0.62f, 0.85f), 0.12f, new Color(0.1f, 0.11f, 0.16f), new Color(0.05f, 0.06f, 0.1f), 40f, 260f, NightSky),
            _ => (new Vector3(48, -35, 0), new Color(1f, 0.95f, 0.87f), 1.15f, new Color(0.46f, 0.48f, 0.52f), new Color(0.75f, 0.85f, 0.93f), 90f, 420f, (SkyMaterial?)null),
        };
        switch (Weather)
        {
            case Weather.Overcast:
                sunPower *= 0.45f; ambient *= 1.15f; fog = Grey(fog, 0.7f); fogStart *= 0.7f; fogEnd *= 0.8f;
                if (Time != TimeOfDay.Night) sky = OvercastSky;
                break;
            case Weather.Fog:
                sunPower *= 0.4f; ambient *= 1.1f; fog = Grey(fog, 0.85f); fogStart = 4f; fogEnd = 85f;
                if (Time != TimeOfDay.Night) sky = OvercastSky;
                break;
            case Weather.Rain:
                sunPower *= 0.3f; ambient *= 0.9f; fog = Grey(fog, 0.6f); fogStart = 25f; fogEnd = 200f;
                if (Time != TimeOfDay.Night) sky = OvercastSky;
                break;
        }
        if (Sun != null)
        {
            Sun.Transform.LocalEulerAngles = sunAngles;
            Sun.Color = sun;
            Sun.Intensity = sunPower;
        }
        rs.AmbientColor = ambient;
        rs.Fog = true;
        rs.FogColor = fog;
        rs.FogStart = fogStart;
        rs.FogEnd = fogEnd;
        // A clear noon keeps the scene's sky, so the player's sky choice stands.
        _sky = sky;
        if (sky != null) rs.Sky = sky;
    }

    private static Color Grey(Color c, float amount)
    {
        float g = (c.R + c.G + c.B) / 3f;
        return new Color(c.R + (g - c.R) * amount, c.G + (g - c.G) * amount, c.B + (g - c.B) * amount);
    }

    /// <summary>Wet ground: darker and glossier, on this scene's own copies of the materials.</summary>
    private static void Wet(Transform? ground)
    {
        var r = ground?.Object.GetComponent<MeshRenderer>();
        if (r == null) return;
        for (int i = 0; i < r.Materials.Count; i++)
        {
            var m = r.Materials[i].Clone();
            m.Color = new Color(m.Color.R * 0.62f, m.Color.G * 0.62f, m.Color.B * 0.65f, m.Color.A);
            m.Roughness = MathF.Min(m.Roughness, 0.35f);
            r.Materials[i] = m;
        }
    }

    private void FitLamps()
    {
        var player = World.FindWithTag("Player");
        if (player == null) return; // looked for again next frame
        _lampsPending = false;
        var front = FindTagged(player.Transform, "Front") ?? player.Transform;
        HeadLamps!.Transform.SetParent(front, false);
        HeadLamps.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.2f);
        HeadLamps.Transform.LocalRotation = Quaternion.Identity;
        HeadLamps.SetActive(true);
        LampsOn = front;
    }

    private static Transform? FindTagged(Transform t, string tag)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.CompareTag(tag)) return c;
            var d = FindTagged(c, tag);
            if (d != null) return d;
        }
        return null;
    }
}
