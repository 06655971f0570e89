using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// Guide lines on the ground while the rig backs up with a trailer: where the trailer's rear corners
/// go over the next metres if the steering stays as it is (<see cref="TrailerPath"/>). Off in the
/// settings ("AidGuides").
/// </summary>
public sealed class TrailerGuides : Component
{
    public DrivingAids? aids;
    public LineRenderer? left, right;
    /// <summary>Points along each line, and the tractor's travel between them (metres).</summary>
    public int points = 25;
    public float spacing = 0.5f;
    /// <summary>Height of the lines above the ground under the trailer, clear of the ground's own surface.</summary>
    public float lift = 0.06f;

    private Vector2[] _left = Array.Empty<Vector2>(), _right = Array.Empty<Vector2>();
    private bool _on = true;
    private int _seenSettings = -1;

    /// <summary>The lines are drawn this frame.</summary>
    public bool Showing { get; private set; }
    /// <summary>How many points each line has this frame.</summary>
    public int Length { get; private set; }

    protected override void OnStart()
    {
        int n = Math.Clamp(points, 2, 200);
        _left = new Vector2[n];
        _right = new Vector2[n];
        // The lines hold the longest path from the start: backing up for the first time grows nothing.
        if (left != null) left.PositionCount = n;
        if (right != null) right.PositionCount = n;
        Show(false);
    }

    protected override void OnLateFrame()
    {
        if (World.Settings.Version != _seenSettings)
        {
            _seenSettings = World.Settings.Version;
            _on = World.Settings.GetInt(SettingKeys.AidGuides, 1) != 0;
        }
        bool show = _on && aids != null && aids.BackingTrailer && left != null && right != null;
        if (show != Showing) Show(show);
        if (!show) return;

        var rig = aids!.Rig;
        var pose = rig.Pose();
        int n = TrailerPath.Predict(pose, rig.SteerDegrees, spacing, _left, _right);
        float y = rig.GroundY + lift;
        Fill(left!, _left, n, y);
        Fill(right!, _right, n, y);
        Length = n;
    }

    private static void Fill(LineRenderer line, Vector2[] path, int n, float y)
    {
        if (line.PositionCount != n) line.PositionCount = n;
        for (int i = 0; i < n; i++) line.SetPosition(i, new Vector3(path[i].X, y, path[i].Y));
    }

    private void Show(bool on)
    {
        Showing = on;
        if (!on) Length = 0;
        if (left != null) left.Enabled = on;
        if (right != null) right.Enabled = on;
    }
}
