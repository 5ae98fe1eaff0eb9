using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The tutorial overlay of levels 1 and 2: an animated hint and a caption, removed at the release that
/// follows a pointer-down on the creature.
/// </summary>
public sealed class TutorialManager : Script
{
    public AnimationPlayer? TutorialAnimator;
    public TextLabel? TutorialText;
    public readonly string TAP_STRING = "Tap here!";
    public readonly string SLIDE_STRING = "Slide and release!";
    public bool IsRay;
    public GameObject? ObjPlayer;

    /// <summary>Hands the overlay the player object.</summary>
    public GameObject _objPlayer
    {
        set => ObjPlayer = value;
    }

    public override void Start()
    {
        TutorialAnimator = GameObject.GetComponentInChildren<AnimationPlayer>();
        TutorialText = GameObject.GetComponentInChildren<TextLabel>();
        if (GlobalDataScript.NowLevel == 1)
        {
            if (TutorialText != null)
                TutorialText.Text = TAP_STRING;
        }
        else if (GlobalDataScript.NowLevel == 2)
        {
            if (TutorialText != null)
                TutorialText.Text = SLIDE_STRING;
            TutorialAnimator?.SetBool("Slide", true);
        }
    }

    public override void Update()
    {
        if (Input.PointerDown)
        {
            var camera = Camera.Main;
            var target = ObjPlayer?.GetComponentInChildren<Collider>();
            IsRay = camera != null && target != null
                && Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit)
                && hit.Collider == target;
        }
        if (Input.PointerUp && IsRay)
            Destroy(GameObject);
    }
}
