namespace ContentBuilder;

/// <summary>What one run of the builder produced.</summary>
/// <param name="Archives">Archive files built (variants counted separately).</param>
/// <param name="Shipped">Of those, the ones written to the read-only data folder.</param>
/// <param name="Remote">Of those, the ones written to the remote folder.</param>
/// <param name="Assets">Entries across all archives.</param>
/// <param name="Bytes">Total size of the archive files.</param>
/// <param name="Written">Files whose bytes changed and were written.</param>
/// <param name="Removed">Stale files deleted from the output folders.</param>
public sealed record BuildReport(int Archives, int Shipped, int Remote, int Assets, long Bytes, int Written, int Removed);
