namespace SketchIsles.Model;

public interface ILevelEffect
{
    ILevelEffect Clone();
}

/// <summary>No revenue effect.</summary>
public class LENone : ILevelEffect
{
    public ILevelEffect Clone() => new LENone();
}

/// <summary>Coins earned per revenue task of the field.</summary>
public class LESolo : ILevelEffect
{
    public int Revenue;

    public LESolo() { }
    public LESolo(int revenue) => Revenue = revenue;

    public ILevelEffect Clone() => new LESolo(Revenue);
}

/// <summary>A percentage bonus the field gives to every payout of the area.</summary>
public class LEMulti : ILevelEffect
{
    public int Magnification;

    public LEMulti() { }
    public LEMulti(int magnification) => Magnification = magnification;

    public ILevelEffect Clone() => new LEMulti(Magnification);
}
