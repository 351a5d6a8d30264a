namespace SketchIsles.Stage;

/// <summary>A boost that doubles every revenue payout while it runs.</summary>
public interface IRevenueBoost
{
    bool IsActive { get; }
    event Action OnTrigger;
    event Action OnEndActive;
}
