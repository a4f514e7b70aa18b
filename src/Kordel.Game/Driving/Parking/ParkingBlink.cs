/*
 * Swaps the renderer's shared material between greenMat and its starting one, on a coroutine that
 * the trigger callback launches. Start has to run first, since it records the material that each
 * cycle restores.
 */
using System.Collections;
using Kordel.Engine;

namespace Kordel.Game.Driving.Parking;

/// <summary>A spot marker that, once anything enters its trigger, flashes green and back every half second for good.</summary>
public sealed class ParkingBlink : Behaviour
{
    public const float Half = 0.5f;

    public MeshRenderer? meshRenderer;
    public Material? mat;
    public Material? greenMat;

    protected override void Start()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        mat = meshRenderer?.sharedMaterial;
    }

    protected override void OnTriggerEnter(Collider other) => StartCoroutine(Blink());

    private IEnumerator Blink()
    {
        while (true)
        {
            // A swap is skipped when its material or the renderer is missing, but the waits still
            // run.
            if (meshRenderer is not null && greenMat is not null) meshRenderer.sharedMaterial = greenMat;
            yield return new WaitForSeconds(Half);
            if (meshRenderer is not null && mat is not null) meshRenderer.sharedMaterial = mat;
            yield return new WaitForSeconds(Half);
        }
    }
}
