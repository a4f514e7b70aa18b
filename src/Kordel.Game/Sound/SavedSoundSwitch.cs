using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Sound;

/// <summary>
/// Applies the record's sound switch to the master volume when the first scene starts, so a
/// player who turned sound off finds it off after a restart.
/// </summary>
public class SavedSoundSwitch : Behaviour
{
    protected override void Start()
    {
        if (PlayerDataController.Instance is { } store)
            SCGameManager.ApplySoundSwitch(store.playerData.isSoundOn);
    }
}
