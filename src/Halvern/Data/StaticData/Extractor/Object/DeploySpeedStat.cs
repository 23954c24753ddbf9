/*
 * Shows the object's spawnLockTime as seconds with at most one decimal, without scaling by level.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DeploySpeed")]
public sealed class DeploySpeedStat : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => source.spawnLockTime;

    public override string GetFormat(GMatchObj source) => "{0:0.#}s";
}
