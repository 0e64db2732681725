using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Tutorial;

/// <summary>The explanation pages at the end of the first-play tutorial; a tap or the back key moves the tutorial on.</summary>
public sealed class TutorialPopup : PopupBase, IPointerClickHandler
{
    public const string PageState = "Tutorial";

    // authored
    public CanvasGroup[] tutoGroups = Array.Empty<CanvasGroup>();

    public int currIdx;
    /// <summary>Raised by a tap on the popup and by the back key.</summary>
    public Action OnSkipPopup = static () => { };

    public override IEnumerator ShowPopup()
    {
        SetTutorialGroup(0);
        yield return base.ShowPopup();
        if (currIdx < tutoGroups.Length) SetActiveAnmiation(tutoGroups[currIdx], true);
    }

    public override IEnumerator HidePopup()
    {
        for (int i = 0; i < tutoGroups.Length; i++)
        {
            tutoGroups[i].Alpha = 0;
            SetActiveAnmiation(tutoGroups[i], false);
        }
        yield return base.HidePopup();
    }

    public void OnPressedTutorialPopup() => OnSkipPopup();

    public override void OnPressedBackKey() => OnSkipPopup();

    public void OnPointerClick(PointerEventData e) => OnPressedTutorialPopup();

    public void SetTutorialGroup(int idx)
    {
        if (idx < 0 || idx >= tutoGroups.Length)
        {
            Log.Error("Tuto Idx is Wrong: " + idx);
            return;
        }
        if (currIdx >= 0 && currIdx < tutoGroups.Length) tutoGroups[currIdx].Alpha = 0;
        tutoGroups[idx].Alpha = 1;
        currIdx = idx;
    }

    /// <summary>The next page, with its animation; on the last page nothing happens.</summary>
    public void NextTutorial()
    {
        if (currIdx + 1 >= tutoGroups.Length) return;
        var current = tutoGroups[currIdx];
        SetActiveAnmiation(current, false);
        current.Alpha = 0;
        currIdx++;
        tutoGroups[currIdx].Alpha = 1;
        SetActiveAnmiation(tutoGroups[currIdx], true);
    }

    private static void SetActiveAnmiation(CanvasGroup group, bool active)
    {
        var animator = group.GetComponent<Animator>();
        if (animator == null) return;
        animator.Enabled = active;
        if (active) animator.Play(PageState, 0, 0);
    }
}
