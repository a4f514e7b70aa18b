/*
 * Highlight_Object casts a ray under the pointer and stores the hit and the outlined object;
 * Update, on a press, turns that stored highlight into the selection without casting again. A
 * press with nothing highlighted drops the current selection, so what a press does depends on the
 * last Highlight_Object call.
 */
using Kordel.Engine;

namespace Kordel.Game.PairMatch;

/// <summary>Click-to-outline: a press outlines the highlighted object as the selection.</summary>
public class Outliner : Behaviour
{
    /// <summary>The outline a highlight adds, in world units.</summary>
    public const float OutlineWidth = 0.07f;

    public GameObject? highlight;
    public GameObject? selection;
    public RaycastHit raycastHit;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        if (highlight)
        {
            SetOutline(selection, false);
            selection = raycastHit.collider != null ? raycastHit.collider.gameObject : highlight;
            SetOutline(selection, true);
            // Cleared so the next Highlight_Object, which first switches off the old highlight's
            // outline, leaves the new selection outlined.
            highlight = null;
        }
        else if (selection)
        {
            SetOutline(selection, false);
            selection = null;
        }
    }

    public void Highlight_Object()
    {
        SetOutline(highlight, false);
        highlight = null;
        if (UISystem.Find()?.IsPointerOverUI == true || Camera.main is not { } cam) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit)) return;
        raycastHit = hit;
        var go = hit.collider.gameObject;
        // The selected object is not highlighted again, so a press on it reaches the else branch
        // in Update and deselects it.
        if (!hit.collider.CompareTag(SelectObject.SelectableTag) || go == selection) return;
        highlight = go;
        if (go.GetComponent<Outline>() is { } outline) outline.enabled = true;
        else go.AddComponent<Outline>(o =>
        {
            o.color = new Color(0f, 1f, 0f, 1f);
            o.width = OutlineWidth;
        });
    }

    private static void SetOutline(GameObject? go, bool on)
    {
        if (go && go!.GetComponent<Outline>() is { } outline) outline.enabled = on;
    }
}
