using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Delivery;

/// <summary>Colours a drop-off zone's marker while a cargo piece is inside it.</summary>
public sealed class targetChangeColor : Component
{
    /// <summary>The last created zone marker.</summary>
    public static targetChangeColor? Instance;

    public List<MeshRenderer> _rend = new();
    public Color baseColor = new(0, 0, 1, 1);
    public Color finishColor = new(0, 1, 0, 1);

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        // Do not keep a marker of an unloaded scene alive through the static.
        if (Instance == this) Instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag("Cargo")) Paint(finishColor);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.CompareTag("Cargo")) Paint(baseColor);
    }

    public void ChangeColor() => Paint(baseColor);

    private void Paint(Color colour)
    {
        for (int i = 0; i < _rend.Count; i++)
        {
            var r = _rend[i];
            if (r != null) r.Material.Color = colour;
        }
    }
}
