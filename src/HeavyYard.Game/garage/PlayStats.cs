using System.Numerics;

namespace HeavyYard.Game.Garage;

/// <summary>
/// Counts, in a play scene, the game time played ("TotalPlayTime", seconds) and the distance the
/// player's machine moves ("TotalDistance", metres). Paused time does not count; a jump of more
/// than <see cref="maxStep"/> in one frame (a reset, a teleport) is not driving. The totals go to
/// the store every second and when the scene ends.
/// </summary>
public sealed class PlayStats : Component
{
    public float maxStep = 5f;
    public float saveEvery = 1f;

    private Transform? _player;
    private Vector3 _last;
    private float _time, _distance, _sinceSave;
    private bool _searched;

    protected override void OnFrame()
    {
        float dt = World.Time.DeltaTime;
        if (dt <= 0f) return;
        // The level's machine is active from the loader's start on; find it once, on the first frame.
        if (!_searched)
        {
            _searched = true;
            _player = World.FindWithTag("Player")?.Transform;
            if (_player != null) _last = _player.Position;
        }
        _time += dt;
        if (_player != null)
        {
            var now = _player.Position;
            float step = Vector3.Distance(now, _last);
            if (step <= maxStep) _distance += step;
            _last = now;
        }
        _sinceSave += dt;
        if (_sinceSave >= saveEvery) Save();
    }

    protected override void OnDisable() => Save();

    private void Save()
    {
        _sinceSave = 0f;
        if (_time <= 0f && _distance <= 0f) return;
        var prefs = World.Prefs;
        prefs.SetFloat(PrefKeys.TotalPlayTime, prefs.GetFloat(PrefKeys.TotalPlayTime) + _time);
        prefs.SetFloat(PrefKeys.TotalDistance, prefs.GetFloat(PrefKeys.TotalDistance) + _distance);
        _time = 0f;
        _distance = 0f;
    }
}
