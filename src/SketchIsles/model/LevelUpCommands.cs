namespace SketchIsles.Model;

public interface ILevelUpCommand
{
    int Id { get; }
    List<RequiredLevel> Requires { get; }
}

public interface IHasEffect
{
    ILevelEffect? LevelEffect { get; set; }
}

public interface IStageFieldCommand
{
    /// <summary>Island index inside the area where the field lies.</summary>
    int StageIndex { get; set; }
}

/// <summary>Builds a field of kind <see cref="Type"/> on <see cref="Position"/>.</summary>
public class FieldBuildCommand : ILevelUpCommand, IHasEffect, IStageFieldCommand
{
    public int _Id;
    public List<RequiredLevel> _Requires = new();
    public FieldPositionData Position;
    public FieldType Type;
    public ILevelEffect? Effect;
    public int StageIndex;

    public int Id => _Id;
    public List<RequiredLevel> Requires => _Requires;
    public ILevelEffect? LevelEffect { get => Effect; set => Effect = value; }
    int IStageFieldCommand.StageIndex { get => StageIndex; set => StageIndex = value; }
}

/// <summary>Raises the field built by the build command with the same id one level; <see cref="Effect"/> is the effect after it.</summary>
public class FieldUpgradeCommand : ILevelUpCommand, IHasEffect, IStageFieldCommand
{
    public int _Id;
    public List<RequiredLevel> _Requires = new();
    public ILevelEffect? Effect;
    public int StageIndex;

    public int Id => _Id;
    public List<RequiredLevel> Requires => _Requires;
    public ILevelEffect? LevelEffect { get => Effect; set => Effect = value; }
    int IStageFieldCommand.StageIndex { get => StageIndex; set => StageIndex = value; }
}

/// <summary>Creates one character; the id becomes the character's id.</summary>
public class CharacterCreateCommand : ILevelUpCommand
{
    public int _Id;
    public List<RequiredLevel> _Requires = new();

    public int Id => _Id;
    public List<RequiredLevel> Requires => _Requires;
}

public class LevelUpCommandForSale
{
    public int NeedCoin;
    public ILevelUpCommand Command;

    public LevelUpCommandForSale() { }

    public LevelUpCommandForSale(int needCoin, ILevelUpCommand command)
    {
        NeedCoin = needCoin;
        Command = command;
    }
}

public class CharacterCreateCommandForSale
{
    public int NeedCoin;
    public CharacterCreateCommand Command;

    public CharacterCreateCommandForSale() { }

    public CharacterCreateCommandForSale(int needCoin, CharacterCreateCommand command)
    {
        NeedCoin = needCoin;
        Command = command;
    }
}
