/*
 * Recomputes build prices, build effects and character prices from base amounts multiplied by a
 * rate raised to a power. ResetStageDataUntil covers the islands of one area up to the given one,
 * while ResetCharaDataUntil touches the given island alone. Both calculate from the authored
 * amounts and not from the present price, so they can run again after new rates arrive without
 * compounding. The amount maps must be filled first, which Awake does before Init.
 */
using SketchIsles.Engine;

namespace SketchIsles.Model;

// Island-level pricing: after the first two islands of area 0 every island is priced by formula from its level.
public partial class StagesDataModel
{
    const float DefaultRate = 1.5f;

    (float Need, float Reward, float Chara) Rates()
    {
        var remote = Settings;
        return remote == null
            ? (DefaultRate, DefaultRate, DefaultRate)
            : (remote.IslandLvNeedRate, remote.IslandLvRewardRate, remote.CharacterLvRate);
    }

    static bool IsHandPriced(int area, int island) => area == 0 && island <= 1;

    /// <summary>Build price of a kind on island level <paramref name="islandLv"/>; NaN when the kind has no base amount.</summary>
    public float NeedCoin(int islandLv, FieldType fType, float needRate)
    {
        // Levels 3, 4 and 5 can carry fixed amounts, which win over the formula and ignore
        // needRate; a kind absent there falls back to base times rate. With base 100 at level 2
        // and rate 1.5, needRate is 2.25 and the price 225.
        var fixedMap = islandLv switch { 3 => _coinAmountsiL3Dic, 4 => _coinAmountsiL4Dic, 5 => _coinAmountsiL5Dic, _ => null };
        if (fixedMap != null && fixedMap.TryGetValue(fType, out var fixedSet)) return fixedSet.BaseNeedAmount;
        return _baseCoinAmountsDic.TryGetValue(fType, out var set) ? set.BaseNeedAmount * needRate : float.NaN;
    }

    /// <summary>Reprices the field series of islands 0 … island of its area: build steps only, prices and effects by level.</summary>
    public void ResetStageDataUntil(StageIndexData island)
    {
        int a = island.StageIndex, i = island.IslandIndex;
        if (IsHandPriced(a, i) || i < 0) return;
        var islands = IslandsOf(a);
        var rates = Rates();
        for (int k = 0; k <= i && k < islands.Count; k++)
        {
            if (IsHandPriced(a, k)) continue;
            // Levels count from 1 within each area, so the exponent starts over in a new area.
            int level = k + 1;
            float needRate = MathF.Pow(rates.Need, level);
            float rewardRate = MathF.Pow(rates.Reward, level);
            foreach (var series in islands[k].Values.OfType<LevelUpSeries>())
            {
                var sale = series.CommandsForSale;
                for (int n = 0; n < sale.Count;)
                {
                    // n stays put after a removal because the next entry moves into its place.
                    if (sale[n].Command is not FieldBuildCommand build)
                    {
                        sale.RemoveAt(n);
                        continue;
                    }
                    float need = NeedCoin(level, build.Type, needRate);
                    if (float.IsNaN(need)) Log.Warning($"no base coin amount for {build.Type}; series {series.Info.Id} keeps its table price");
                    else sale[n].NeedCoin = (int)need;
                    ApplyEffect(build, rewardRate);
                    n++;
                }
                foreach (var command in series.DefaultCommands)
                    if (command is FieldBuildCommand build) ApplyEffect(build, rewardRate);
            }
        }
    }

    void ApplyEffect(FieldBuildCommand build, float rewardRate)
    {
        if (!_baseCoinAmountsDic.TryGetValue(build.Type, out var set)) return;
        // Solo revenue grows with the level, while a multi magnification keeps the base amount;
        // both casts drop the fraction.
        switch (build.Effect)
        {
            case LESolo solo: solo.Revenue = (int)(rewardRate * set.BaseRewardAmount); break;
            case LEMulti multi: multi.Magnification = (int)set.BaseRewardAmount; break;
        }
    }

    /// <summary>Reprices the character steps of that one island by a running exponent over the whole game.</summary>
    public void ResetCharaDataUntil(StageIndexData island)
    {
        int a = island.StageIndex, i = island.IslandIndex;
        if (IsHandPriced(a, i)) return;
        var charas = CharasOf(a);
        if (i < 0 || i >= charas.Count) return;
        // The exponent continues after the character steps of earlier areas: with 4 such steps,
        // rate 1.5 and base 300, the first step costs 300 × 1.5^5, cut to 2278.
        int offset = 0;
        for (int b = 0; b < a && b < _stageCharaSeriesList.Count; b++)
            offset += _stageCharaSeriesList[b].Values.Sum(c => c.Count);
        float rate = Rates().Chara;
        var entries = charas[i].CharacterDatas;
        for (int n = 0; n < entries.Count; n++)
            entries[n].NeedCoin = (int)(_baseCharaCoinAmount * MathF.Pow(rate, offset + n + 1));
    }
}
