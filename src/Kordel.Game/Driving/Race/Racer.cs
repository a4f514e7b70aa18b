using Kordel.Engine;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Driving.Race;

/// <summary>One car in a race: the gates it has passed in order, where it is along the lap, and its place once it finishes.</summary>
public sealed class Racer : Behaviour
{
    public CarController? car;
    public bool isPlayer;

    /// <summary>Checkpoint gates passed in order since the start (the start line counts as the first).</summary>
    public int gatesPassed;

    public bool finished;

    /// <summary>1 for the winner; 0 until it finishes.</summary>
    public int place;

    public float finishTime;

    /// <summary>Metres along the lap and off the centre line (positive to the right), as of the last frame.</summary>
    public float along, lateral;

    /// <summary>Metres raced, counted only through the gates in order: what the running order compares.</summary>
    public float score;

    /// <summary>Place in the running order, 1 to the number of racers.</summary>
    public int position;

    /// <summary>Laps completed.</summary>
    public int Laps(int gates) => gatesPassed <= 0 ? 0 : (gatesPassed - 1) / gates;
}

/// <summary>A checkpoint gate across the track: a car that drives through it tells the race.</summary>
public sealed class RaceCheckpoint : Behaviour
{
    public int index;

    /// <summary>Where a warning marker stands over the gate.</summary>
    public Transform? markerPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Racer>() is { } racer) RaceManager.Current?.Cross(racer, index);
    }
}
