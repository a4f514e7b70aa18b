using Kordel.Engine;

namespace Kordel.Game.PlayerData;

/// <summary>
/// The authored defaults a new player record starts from, carried by the store's defaults object.
/// <see cref="CurrentPlayerLevel"/> and <see cref="CurrentMode"/> are authored but not copied into
/// the record.
/// </summary>
public sealed class PlayerData : Behaviour
{
    public int PlayerGold = 100;
    public int PlayerCash = 100;
    public int CurrentPlayerLevel = 1;
    public int CurrentMode = 1;
    public List<DataContainerCar> CarsList = [];
    public List<PlayerEnvironmentDefaultData> envioronmentList = [];
}
