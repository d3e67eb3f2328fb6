namespace Stackfort.AssetGen.Core;

/// <summary>What the verifier measured in one WAV file.</summary>
public sealed record SoundReport(string RelativePath, double Seconds, int PeakSample)
{
    public double PeakDbfs => PeakSample <= 0 ? double.NegativeInfinity : 20.0 * Math.Log10(PeakSample / 32768.0);
}
