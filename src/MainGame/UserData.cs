using VarnokFramework.Data;

namespace MainGame;

/// <summary>The player's progress through the levels.</summary>
public sealed class UserData : IDataClass
{
    /// <summary>The level the player is on, from 1 up to the highest level.</summary>
    public int CurrentLevel = 1;

    public override void InitWithDefaultData() => CurrentLevel = 1;

    public override void RefreshDataByDay()
    {
    }

    public override void OnDataLoadFinish()
    {
    }
}
