namespace Gallop.Game.Progress;

/// <summary>The progress record kept in the save file. Field order is the order the file stores them in.</summary>
public sealed class LevelData
{
    /// <summary>Stars per level, index = level number − 1; 0 = none.</summary>
    public int[]? Stars;

    /// <summary>Always stored as 0.</summary>
    public int highScore;

    /// <summary>Unlocked flag per level, index = level number − 1.</summary>
    public bool[]? Levels;

    /// <summary>True asks for a fresh start at the next launch.</summary>
    public bool IsGameStartedFirstTime;

    public LevelData() { }

    public LevelData(int[]? stars, int highScore, bool[]? levels, bool isGameStartedFirstTime)
    {
        Stars = stars;
        this.highScore = highScore;
        Levels = levels;
        IsGameStartedFirstTime = isGameStartedFirstTime;
    }

    public void setStars(int[]? value) => Stars = value;
    public int[]? getStars() => Stars;
    public void setHighScore(int value) => highScore = value;
    public int getHighScore() => highScore;
    public void setLevels(bool[]? value) => Levels = value;
    public bool[]? getLevels() => Levels;
    public void setIsGameStartedFirstTime(bool value) => IsGameStartedFirstTime = value;
    public bool getIsGameStartedFirstTime() => IsGameStartedFirstTime;
}
