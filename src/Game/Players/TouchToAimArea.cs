using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Players;

/// <summary>
/// The full-screen surface that catches the finger during play. It hands every pointer callback
/// to the joystick, turns every finger-down into aim mode, and shows itself only while aiming or
/// firing makes sense: not before the start, not in bullet time or reloading, never after the end.
/// </summary>
public sealed class TouchToAimArea : Behaviour, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public EasyJoystick? joystick;
    public Image[] images = Array.Empty<Image>();

    // Scene data.
    public Button? aimCloseButton;
    public GameObject? aimClosePanel;

    public bool isLevelCompleted;
    public bool cachedAimStatus;
    public bool isReloading;

    // Cached so that the removal finds the entries added.
    protected override void Awake()
    {
        joystick = FindObjectOfType<EasyJoystick>();
        var found = new List<Image>();
        gameObject.GetComponentsInChildren(true, found);
        images = found.ToArray();
        aimClosePanel?.SetActive(false);
        aimCloseButton?.onClick.AddListener(CloseAim);

        EventManager.onLevelCompleted += onLevelCompleted;
        EventManager.onAim += onAim;
        EventManager.onTargetActive += onTargetActive;
        EventManager.onReloadStatus += onReloadStatus;
        EventManager.onHeadshotBulletTimeBegin += OnHeadshotBulletTimeBegin;
        EventManager.onHeadshotBulletTimeEnd += OnHeadshotBulletTimeEnd;
        EventManager.onLevelStarted += onLevelStarted;

        gameObject.SetActive(false);
    }

    private static void CloseAim() => EventManager.Fire_onAim(false);

    public void OnPointerDown(PointerEventData eventData)
    {
        joystick?.OnPointerDown(eventData);
        EventManager.Fire_onAim(true);
        SetImages(false);
    }

    public void OnPointerUp(PointerEventData eventData) => joystick?.OnPointerUp(eventData);

    public void OnBeginDrag(PointerEventData eventData) => joystick?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => joystick?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => joystick?.OnEndDrag(eventData);

    public void onLevelStarted() => gameObject.SetActive(true);

    public void onLevelCompleted(bool obj)
    {
        isLevelCompleted = true;
        gameObject.SetActive(false);
    }

    public void onAim(bool state)
    {
        aimClosePanel?.SetActive(state);
        if (!state) SetImages(true);
    }

    public void onTargetActive(bool state)
    {
        cachedAimStatus = state;
        gameObject.SetActive(state && !isReloading);
    }

    public void onReloadStatus(bool status)
    {
        isReloading = status;
        gameObject.SetActive(!status && cachedAimStatus);
    }

    public void OnHeadshotBulletTimeBegin(Bullet bullet, AimInfo aimInfo)
    {
        aimClosePanel?.SetActive(false);
        gameObject.SetActive(false);
    }

    public void OnHeadshotBulletTimeEnd()
    {
        if (!isLevelCompleted) gameObject.SetActive(true);
    }

    /// <summary>Leaves aim mode; for scene data to hook up.</summary>
    public void aimClose() => EventManager.Fire_onAim(false);

    private void SetImages(bool state)
    {
        for (int i = 0; i < images.Length; i++)
            if (images[i].IsAlive()) images[i].enabled = state;
    }
}
