using SketchIsles.Engine;

namespace SketchIsles.UI;

/// <summary>How a step can be bought right now.</summary>
public enum LevelUpEnableType
{
    Cannot = 0,
    WithBuy = 1,
    WithAd = 2,
}

/// <summary>
/// What one level-up item shows: made by the managers, drawn by <see cref="LevelUpItemView"/>. Treated as immutable
/// once handed to a view; <see cref="Clone"/> gives a shallow copy for tap handlers.
/// </summary>
public class ViewState
{
    public int Id;
    public Sprite? ItemImage;
    /// <summary>A drawn character's own picture (character list only).</summary>
    public Texture? ItemRawImage;
    public string Name = "";
    /// <summary>Steps of the series; 0 means there is nothing to list.</summary>
    public int Max;
    public EffectState EffectDescription = EffectState.NoEffect.Instance;
    public CompleteState CompleteState = CompleteState.Complete.Instance;
    public LevelUpEnableType LevelUpEnable;
    public ProgressingState ProgressingState = ProgressingState.NotProgressing.Instance;
    /// <summary>The next step builds a field (rather than upgrading one); picks the buy caption.</summary>
    public bool IsBuildStep;

    public bool IsCompleted => CompleteState is CompleteState.Complete;

    public ViewState Clone() => (ViewState)MemberwiseClone();
}

/// <summary>The effect line of an item: a text, or nothing.</summary>
public abstract class EffectState
{
    public sealed class HasEffect : EffectState
    {
        public readonly string Description;
        public HasEffect(string description) => Description = description;
    }

    public sealed class NoEffect : EffectState
    {
        public static readonly NoEffect Instance = new();
    }
}

/// <summary>Whether every step is bought; if not, the next price, the steps bought and what is still missing.</summary>
public abstract class CompleteState
{
    public sealed class Complete : CompleteState
    {
        public static readonly Complete Instance = new();
    }

    public sealed class NotComplete : CompleteState
    {
        public readonly int NextCoin;
        /// <summary>Steps bought so far.</summary>
        public readonly int CurrentComp;
        public readonly List<RequireMaterial> Required;

        public NotComplete(int nextCoin, int currentComp, List<RequireMaterial>? required = null)
        {
            NextCoin = nextCoin;
            CurrentComp = currentComp;
            Required = required ?? new List<RequireMaterial>();
        }
    }
}

/// <summary>A missing prerequisite: the required series' icon and how many levels it still lacks.</summary>
public sealed class RequireMaterial
{
    public readonly Sprite? Icon;
    public readonly int Level;

    public RequireMaterial(Sprite? icon, int level)
    {
        Icon = icon;
        Level = level;
    }
}

/// <summary>Whether the bought step's task is running, and how far.</summary>
public abstract class ProgressingState
{
    public sealed class Progressing : ProgressingState
    {
        /// <summary>0 … 1.</summary>
        public readonly float CompleteRate;
        public Progressing(float completeRate) => CompleteRate = completeRate;
    }

    public sealed class NotProgressing : ProgressingState
    {
        public static readonly NotProgressing Instance = new();
    }
}
