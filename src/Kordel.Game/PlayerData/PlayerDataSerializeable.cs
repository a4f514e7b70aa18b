namespace Kordel.Game.PlayerData;

/// <summary>
/// The persisted player record. Members are public fields that callers read and assign directly,
/// then ask the store to save; their order here is the order in the file.
/// </summary>
public sealed class PlayerDataSerializeable
{
    public int PlayerGold;
    public int PlayerCash;
    public int Rank = 1;
    public int xpoints;
    public List<PlayerCar> CarsList = [];
    public List<PlayerEnvironment> envioronmentList = [];
    public int CurrentSelectedVehicle = 1;
    public int LastUnlockedVehicle = 1;
    public int CurrentMode = 1;
    public int CurrentEnvironment = 1;
    public int SelectedControl = 2;
    public bool isVibrationOn = true;
    public bool isPromoClicked;
    public bool isRateUSDone;
    public bool isFlipedUI;
    public int currentSelectFarmLevel = 1;
    public int currentSelectModernLevel = 1;
    public int currentSelectedClimbingLevel = 1;
    public int currentSelectedAmusementparkingLevel = 1;
    public int LastUnlockedModernLevel = 1;
    public int LastUnlockedClimbingLevel = 1;
    public int LastUnlockedFarmLevel = 1;
    public int lastUnlockedAmusementparkingLevel = 1;
    public int lastUnlockedDrawAndPlayLevel = 1;
    public float SensivityValue = 1.0f;
    public float SensitivityValue2 = 1.0f;
    public float BestTime = 500000.0f;
    public bool isNotFirstTime;
    public bool isHighQuality;
    public bool isFpsOn;
    public bool isSoundOn = true;
    public bool isMusicOn = true;
    public float SoundValue = 1.0f;

    public PlayerDataSerializeable()
    {
        // A new record is rich until the first-run setup copies the authored balances over it.
        PlayerGold = 100000;
        PlayerCash = 100000;
    }
}
