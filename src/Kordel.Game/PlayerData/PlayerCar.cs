namespace Kordel.Game.PlayerData;

/// <summary>One vehicle of the player record: prices, stats, upgrade and lock state.</summary>
public sealed class PlayerCar : CarFields;
