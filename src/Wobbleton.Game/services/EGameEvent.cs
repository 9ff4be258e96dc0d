namespace Wobbleton.Game.Services;

/// <summary>Identifiers of the event bus (<see cref="EventCenter"/>). This game sends and hears only <see cref="eGameEvent_RewardVideoSuccess"/>.</summary>
public enum EGameEvent
{
    None = 0,
    eGameEvent_OnCurrencyChange = 1,
    eGameEvent_RewardVideoSuccess = 2,
    eGameEvent_UpdatePowerNum = 3,
    eGameEvent_CharacterDead = 4,
    eGameEvent_UnlockNewEggCell = 5,
    eGameEvent_UpdateEggCellInfo = 6,
    eGameEvent_UpdateEggSkinInfo = 7,
    eGameEvent_ChangeEggSkin = 8,
    eGameEvent_CharacterBeAttack = 9,
    eGameEvent_OnMonsterDeadVibrate = 10,
    eGameEvent_OnFinishPowerUpGuide = 11,
    eGameEvent_OnPlayerBeAttackVibrate = 12,
}
