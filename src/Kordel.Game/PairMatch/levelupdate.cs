using Kordel.Engine;
using Kordel.Game.PlayerData;

namespace Kordel.Game.PairMatch;

#pragma warning disable CS8981 // the authored name is all lower case
/// <summary>A level label that reads the stored pair level once, when it starts.</summary>
public class levelupdate : Behaviour
{
    public UIText? LevelText;
    public Matcher? refmatchcounter;
    public int currentlevel = 1;
    public int count = 5;

    protected override void Start()
    {
        if (LevelText != null) LevelText.text = PairTexts.LevelLabel(GamePrefs.GetLevel(currentlevel));
    }
}
#pragma warning restore CS8981
