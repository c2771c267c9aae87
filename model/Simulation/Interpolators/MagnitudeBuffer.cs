namespace Quarn.Model.Simulation.Interpolators;

/// <summary>Keeps the largest force magnitude requested until it is taken.</summary>
public struct MagnitudeBuffer
{
    public byte Magnitude { get; set; }

    public void Add(byte magnitude) => Magnitude = Math.Max(Magnitude, magnitude);

    public byte Flush()
    {
        byte magnitude = Magnitude;
        Magnitude = 0;
        return magnitude;
    }
}
