using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Util;

namespace Tenby.Game.Manager;

/// <summary>Something that can cancel every piece being dragged (the in-game shape generator).</summary>
public interface IShapeDragCanceller
{
    void AllCancelShpaes();
}

/// <summary>
/// Opens popups on a stack, each over a dimming panel of its own, queues popups that must wait until none is open,
/// and closes the top one on request.
/// </summary>
public sealed class PopupManager : Singleton<PopupManager>, IPopupCloser
{
    /// <summary>The popups by type, in authored order.</summary>
    public readonly Dictionary<PopupType, PopupBase> popupDic = new();
    public Dimming? dimmingPrefab;
    public CanvasScaler? scaler;
    /// <summary>Where the coin display is lifted to while a popup needs it in front.</summary>
    public Transform? coinPopupTrs;
    public bool isTransition;

    private Stack<PopupType> _popupStack = new();
    private Queue<PopupType> _popupQueue = new();
    private ObjectPool<Dimming>? dimmingPool;
    private Stack<Dimming> dimmingStack = new();
    private Coroutine? loadContentRoutine;
    private bool initialized;

    /// <summary>Cancels the drags of the pieces before a popup opens; set by the in-game controller.</summary>
    public IShapeDragCanceller? shapeGene;

    public Stack<PopupType> popupStack => _popupStack;
    public Queue<PopupType> popupQueue => _popupQueue;
    public int DimmingCount => dimmingStack.Count;

    public void InitPopupManager()
    {
        if (scaler != null) scaler.MatchWidthOrHeight = GameUtil.GetScaleMatch();

        _popupStack = new Stack<PopupType>();
        _popupQueue = new Queue<PopupType>();
        if (dimmingPrefab != null)
            dimmingPool = new ObjectPool<Dimming>(dimmingPrefab, "Dimming", Transform, popupDic.Count, 4, true);
        dimmingStack = new Stack<Dimming>();

        foreach (var popup in popupDic.Values) popup.PreInit();

        // one popup object serves the shop and the coin-shortage shop
        if (popupDic.TryGetValue(PopupType.ShopPopup, out var shop)) popupDic[PopupType.ShopLackPopup] = shop;

        isTransition = false;
        initialized = true;
    }

    /// <summary>Adds a popup; one added after the manager has started is prepared at once, with a dimming panel of its own.</summary>
    public void AddPopup(PopupType type, PopupBase popup)
    {
        popupDic[type] = popup;
        if (!initialized) return;
        popup.PreInit();
        if (type == PopupType.ShopPopup) popupDic[PopupType.ShopLackPopup] = popup;
        dimmingPool?.Allocate(1, true);
    }

    public PopupBase? GetPopup(PopupType type) => Find(type, out var popup) ? popup : null;

    // a popup not built yet is built now, with the other parts still waiting
    private bool Find(PopupType type, out PopupBase popup)
    {
        if (popupDic.TryGetValue(type, out popup!)) return true;
        World.State<LaterParts>().BuildAll();
        return popupDic.TryGetValue(type, out popup!);
    }

    public void ShowPopup(PopupType showingPopup, bool isQueued)
    {
        Log.Info("SHOW PopUP: " + showingPopup);
        if (!Find(showingPopup, out _))
        {
            Log.Error("This PopupType is Not Impl!!");
            return;
        }
        if (isQueued)
        {
            if (_popupStack.Count > 0)
            {
                _popupQueue.Enqueue(showingPopup);
                return;
            }
        }
        else if (isTransition || IsOverlapPopup(showingPopup))
        {
            return;
        }

        shapeGene?.AllCancelShpaes();
        StartCoroutine(ShowPopupRoutine(showingPopup));
    }

    private bool IsOverlapPopup(PopupType type) =>
        _popupStack.Contains(type) || (type == PopupType.LackStarPopup && _popupStack.Contains(PopupType.ShopPopup));

    private IEnumerator ShowPopupRoutine(PopupType type)
    {
        isTransition = true;
        _popupStack.Push(type);
        PushDimming();

        var popup = popupDic[type];
        if (popup is ITitleEditablePopup editable) editable.SetTitle(type);
        popup.Init();
        yield return popup.ShowPopup();

        if (popup is ILoadContentPopup loading) loadContentRoutine = StartCoroutine(loading.WaitforContent());
        isTransition = false;
    }

    private void PushDimming()
    {
        if (dimmingPool == null || dimmingStack.Count >= _popupStack.Count) return;
        var dimming = dimmingPool.Pop(true);
        dimming.Init();
        dimming.ShowDimming();
        dimmingStack.Push(dimming);
    }

    private void PopDimming()
    {
        if (dimmingPool == null || dimmingStack.Count == 0) return;
        var dimming = dimmingStack.Pop();
        dimming.HideDimming();
        dimmingPool.Push(dimming, true);
    }

    /// <summary>Closes the top popup, unless none is open or one is still opening or closing.</summary>
    public void PopHidePopup()
    {
        Log.Info("POP HIDE");
        if (_popupStack.Count > 0 && !isTransition) StartCoroutine(HidePopupRoutine(_popupStack.Peek()));
    }

    /// <summary>
    /// Closes the popup of this type when it is the top one and nothing is opening or closing; false otherwise.
    /// A popup closing itself uses this, so it never closes one that opened over it.
    /// </summary>
    public bool HidePopup(PopupType type)
    {
        if (isTransition || _popupStack.Count == 0 || _popupStack.Peek() != type) return false;
        StartCoroutine(HidePopupRoutine(type));
        return true;
    }

    private IEnumerator HidePopupRoutine(PopupType type)
    {
        isTransition = true;
        if (loadContentRoutine != null)
        {
            StopCoroutine(loadContentRoutine);
            loadContentRoutine = null;
        }

        yield return popupDic[type].HidePopup();

        _popupStack.Pop();
        isTransition = false;

        if (_popupStack.Count == 0 && _popupQueue.Count > 0)
        {
            // the panel of the popup just closed stays for the next one
            ShowPopup(_popupQueue.Dequeue(), false);
            if (_popupStack.Count == 0) PopDimming();
        }
        else
        {
            PopDimming();
        }
    }

    /// <summary>Hands the back key to the top popup.</summary>
    public void OnPressedBackKey()
    {
        if (isTransition || _popupStack.Count == 0) return;
        popupDic[_popupStack.Peek()].OnPressedBackKey();
    }
}
