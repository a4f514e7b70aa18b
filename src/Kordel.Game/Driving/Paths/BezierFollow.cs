/*
 * Steps an object along Bezier curves whose control points are children of the route transforms.
 * StartHeart launches GoByTheRoute as a coroutine, which advances tParam, places the object
 * through Point and asks CheckPosition whether to stop early. The travelling flag stays up until
 * routeToGo has moved on, so a caller can poll it before starting the next route.
 */
using System.Collections;
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Driving.Paths;

/// <summary>
/// Moves its object along a chain of cubic routes, one per call of <see cref="StartHeart"/>;
/// arriving near <see cref="endingLocation"/> sends it back to <see cref="startingLocation"/>, hidden.
/// </summary>
public sealed class BezierFollow : Behaviour
{
    public const float ArrivalDistance = 0.5f;

    public Transform[] routes = [];
    public int routeToGo;
    public float tParam;
    public Vector3 objectPosition;
    public float speedModifier = 0.5f;
    public Transform? startingLocation, endingLocation;
    public bool positionChecker;

    /// <summary>True while a route is being travelled.</summary>
    public bool travelling { get; private set; }

    protected override void Start()
    {
        routeToGo = 0;
        tParam = 0f;
    }

    /// <summary>
    /// The four weights sum to 1; at t = 0.5 they are 0.125, 0.375, 0.375 and 0.125.
    /// </summary>
    public static Vector3 Point(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public void StartHeart()
    {
        if (routes.Length == 0) return;
        StartCoroutine(GoByTheRoute(routeToGo));
    }

    public IEnumerator GoByTheRoute(int routeNum)
    {
        travelling = true;
        positionChecker = true;
        var route = routes[routeNum];
        var p0 = route.GetChild(0).position;
        var p1 = route.GetChild(1).position;
        var p2 = route.GetChild(2).position;
        var p3 = route.GetChild(3).position;
        while (tParam < 1f)
        {
            yield return new WaitForEndOfFrame();
            // Progress is in curve parameter, not distance: at 0.5 a route takes about 2 seconds
            // whatever its length.
            tParam += Time.deltaTime * speedModifier;
            objectPosition = Point(tParam, p0, p1, p2, p3);
            var previous = transform.position;
            transform.position = objectPosition;
            var travel = objectPosition - previous;
            travel.Y = 0;
            // With height dropped the object stays level; a step with almost no horizontal
            // movement keeps the old rotation, as normalizing a zero vector gives NaN.
            if (travel.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(Vector3.Normalize(travel), Vector3.UnitY);
            // No yield follows the break, so the route index, tParam and travelling are updated in
            // the same step that hides the object.
            if (CheckPosition()) break;
        }
        routeToGo += 1;
        if (routeToGo > routes.Length - 1) routeToGo = 0;
        tParam = 0f;
        travelling = false;
    }

    public bool CheckPosition()
    {
        if (!positionChecker || endingLocation is null) return false;
        if (Vector3.Distance(transform.position, endingLocation.position) >= ArrivalDistance) return false;
        if (startingLocation is not null) transform.position = startingLocation.position;
        gameObject.SetActive(false);
        positionChecker = false;
        return true;
    }
}
