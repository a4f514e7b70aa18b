using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Sound;

namespace Kordel.Game.PairMatch;

/// <summary>
/// Turns the pointer into picks of pair objects: a press on an object picks it (or unpicks it)
/// and hands it to the matcher; a press held past <see cref="holdDurationThreshold"/> drags the
/// object under it above the pointer. A picked object is lifted, outlined, kinematic and spins.
/// One selector serves the level; it sits on the level container or above it.
/// </summary>
public class SelectObject : Behaviour
{
    public const string SelectableTag = "Selectable";

    public Camera? cam;
    public float holdDurationThreshold;
    public bool isMouseHeld;
    public float mouseHoldStartTime;
    public Matcher? matchScript;
    public float rotateSpeed;
    public ObjectProperties? objectScript;
    public float smoothHeightSpeed = 0.6f;
    public float zCameraSetting;
    public GameObject? objRef;
    public string Itemname = "";
    public bool rayCastOn = true;
    public bool isTouching;

    /// <summary>
    /// Whether the primary pointer is a touch screen. A desktop pointer is a mouse: the hold
    /// threshold applies before a press drags. With touch, every touch drags at once.
    /// </summary>
    public bool touchInput;

    // A press that began over an interface element belongs to it, not to the objects behind.
    private bool _pressOverUi;

    protected override void Start()
    {
        cam = Camera.main;
    }

    protected override void Update()
    {
        if (Time.timeScale < 1f) return;
        if (Input.GetMouseButtonDown(0)) _pressOverUi = UISystem.Find()?.IsPointerOverUI == true;
        if (touchInput) TouchManagent();
        MouseManagement();
        ObjectSelector();
    }

    /// <summary>The grab step, then the click step.</summary>
    public void ObjectSelector()
    {
        OnMouseHoldGrabObject();
        OnMouseClickSelectObject();
    }

    public void TouchManagent()
    {
        if (Input.touchCount == 0)
        {
            isTouching = false;
            rayCastOn = true;
            return;
        }
        var touch = Input.GetTouch(0);
        if (touch.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
        {
            isTouching = !_pressOverUi;
            mouseHoldStartTime = Time.time;
        }
        else HandleTouchRelease();
    }

    public void MouseManagement()
    {
        if (Input.GetMouseButtonDown(0))
        {
            isMouseHeld = false;
            mouseHoldStartTime = Time.time;
        }
        if (Input.GetMouseButton(0)) HandleMouseHold();
        if (Input.GetMouseButtonUp(0)) HandleMouseRelease();
    }

    public void HandleMouseHold()
    {
        if (!_pressOverUi && Time.time - mouseHoldStartTime >= holdDurationThreshold) isMouseHeld = true;
    }

    public void HandleMouseHoldComplete() { }

    public void HandleMouseRelease()
    {
        isMouseHeld = false;
        rayCastOn = true;
    }

    public void HandleTouchRelease()
    {
        isTouching = false;
        rayCastOn = true;
    }

    public void OnMouseHoldGrabObject()
    {
        if (isMouseHeld || isTouching)
        {
            if (rayCastOn)
            {
                if (!PointerHit(out var hit)) return;
                objRef = hit;
                Itemname = hit.name;
                objectScript = hit.GetComponent<ObjectProperties>();
                rayCastOn = false;
                MoveObject(hit);
            }
            else if (objRef) MoveObject(objRef!);
        }
        else if (objRef)
        {
            var props = objRef!.GetComponent<ObjectProperties>();
            if (props == null || !props.isSelected)
            {
                ReleasePosition(objRef);
                objectScript = null;
            }
        }
    }

    public void OnMouseClickSelectObject()
    {
        if (!Input.GetMouseButtonDown(0) || _pressOverUi) return;
        if (!PointerHit(out var hit)) return;
        if (SoundManager.instance is { } sound) sound.playAudioClip(SoundNames.Object_Select_Sound);
        Vibrate();
        ObjectSelected(hit);
    }

    /// <summary>Picks or unpicks the object, then lets the matcher look at the pair.</summary>
    public void ObjectSelected(GameObject selectedObject)
    {
        objectScript = selectedObject.GetComponent<ObjectProperties>();
        if (objectScript == null || matchScript == null) return;
        if (objectScript.isSelected)
        {
            objectScript.isSelected = false;
            ReleasePosition(selectedObject);
            matchScript.RemoveArraySelector();
        }
        else if (matchScript.selectedCounter < 1)
        {
            objectScript.isSelected = true;
            HoldPosition(selectedObject);
            matchScript.UpdateArraySelector(selectedObject);
            objectScript.StartCoroutine(objectScript.Rotate(rotateSpeed));
        }
        matchScript.CheckMatch();
    }

    /// <summary>Lifts the object by one unit, outlines it and takes it out of the simulation.</summary>
    public void HoldPosition(GameObject selectedObject)
    {
        selectedObject.transform.position += Vector3.UnitY;
        if (selectedObject.GetComponent<Outline>() is { } outline) outline.enabled = true;
        if (selectedObject.GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Hands the object back to the simulation and drops its outline.</summary>
    public void ReleasePosition(GameObject? selectedObject)
    {
        if (!selectedObject) return;
        if (selectedObject!.GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = false;
            body.WakeUp();
        }
        if (selectedObject.GetComponent<Outline>() is { } outline) outline.enabled = false;
    }

    public void Vibrate() => GameHaptics.Vibrate();

    /// <summary>One drag step: lift, follow the pointer's world point, blend the height, spin.</summary>
    public void MoveObject(GameObject selectedObject)
    {
        if (selectedObject.name != Itemname || cam == null) return;
        HoldPosition(selectedObject);
        var p = Input.mousePosition;
        var point = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, zCameraSetting));
        float h = selectedObject.transform.position.Y;
        float f = MathUtil.Clamp01(smoothHeightSpeed);
        selectedObject.transform.position = new Vector3(point.X, h + (point.Y - h) * f, point.Z);
        if (selectedObject.GetComponent<ObjectProperties>() is { } props)
            props.StartCoroutine(props.Rotate(rotateSpeed));
    }

    private bool PointerHit(out GameObject hitObject)
    {
        hitObject = null!;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray, out var hit) || hit.collider == null || !hit.collider.CompareTag(SelectableTag)) return false;
        hitObject = hit.collider.gameObject;
        return true;
    }
}
