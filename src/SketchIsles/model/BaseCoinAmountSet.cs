namespace SketchIsles.Model;

/// <summary>Base price and reward of one field kind for formula-priced islands.</summary>
public class BaseCoinAmountSet
{
    public FieldType Type;
    public float BaseNeedAmount;
    public float BaseRewardAmount;

    public BaseCoinAmountSet() { }

    public BaseCoinAmountSet(FieldType type, float baseNeedAmount, float baseRewardAmount)
    {
        Type = type;
        BaseNeedAmount = baseNeedAmount;
        BaseRewardAmount = baseRewardAmount;
    }
}
