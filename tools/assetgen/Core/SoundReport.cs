namespace Stackfort.AssetGen.Core;

/// <summary>What the verifier measured in one WAV file.</summary>
public sealed record SoundReport(string RelativePath, double Seconds, int PeakSample, double RmsSample)
{
    public double PeakDbfs => ToDbfs(PeakSample);

    public double RmsDbfs => ToDbfs(RmsSample);

    private static double ToDbfs(double sample) => sample <= 0 ? double.NegativeInfinity : 20.0 * Math.Log10(sample / 32768.0);
}
