/*
 * Gathers the ObjectProperties of the first level container's children at start and, on request,
 * plays one pair by handing two objects with the same id to the matcher's selector, half a second
 * apart.
 */
using System.Collections;
using Kordel.Engine;

namespace Kordel.Game.PairMatch;

/// <summary>A stand-alone auto-match over the children of a level container; no button uses it.</summary>
public class Automatch : Behaviour
{
    public Matcher? matcherinstance;
    public GameObject[] Levelobj = [];
    public List<ObjectProperties> listofobjects = new();
    public ObjectProperties? temp1;

    protected override void Start() => keep_data_in_list();

    public void keep_data_in_list()
    {
        // Only the first container is read; with none set nothing is listed, and MatchObjets ends
        // at once on an empty list.
        if (Levelobj.Length == 0 || Levelobj[0] == null) return;
        var parent = Levelobj[0].transform;
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).gameObject;
            var outline = child.GetComponent<Outline>() ?? child.AddComponent<Outline>();
            outline.color = new Color(0f, 1f, 0f, 1f);
            outline.width = Outliner.OutlineWidth;
            outline.enabled = false;
            // A child without ObjectProperties keeps its outline but cannot be drawn as half of a
            // pair.
            if (child.GetComponent<ObjectProperties>() is { } props) listofobjects.Add(props);
        }
    }

    public void autoMatchFuncHint() => StartCoroutine(MatchObjets());

    public IEnumerator MatchObjets()
    {
        listofobjects.RemoveAll(p => !p);
        if (listofobjects.Count == 0) yield break;
        temp1 = listofobjects[Rand.Range(0, listofobjects.Count)];
        var selector = matcherinstance != null ? matcherinstance.selectObjectScript : null;
        selector?.ObjectSelected(temp1.gameObject);
        yield return new WaitForSeconds(0.5f);
        // temp1 leaves the list before the search, or the loop would find it as its own partner.
        // If no other id matches, only the first pick is made.
        listofobjects.Remove(temp1);
        for (int i = 0; i < listofobjects.Count; i++)
        {
            var other = listofobjects[i];
            if (!other || temp1 == null || other.id != temp1.id) continue;
            selector?.ObjectSelected(other.gameObject);
            listofobjects.RemoveAt(i);
            break;
        }
    }
}
