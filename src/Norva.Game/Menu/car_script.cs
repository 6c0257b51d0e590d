namespace Norva.Game.Menu;

/// <summary>Ratings of one car, shown as bars by the car selection; the colours are kept as scene data only.</summary>
public sealed class car_script : Component
{
    public float accelration;
    public float speed;
    public float brakes;
    public float steering;
    public Color car_clr;
    public Color mirror_clr;
    public Color def_color;
    public Color def_mirror;
}
