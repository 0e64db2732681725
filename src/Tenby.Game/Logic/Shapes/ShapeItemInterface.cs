namespace Tenby.Game.Logic;

/// <summary>An item that works on a piece chosen by a tap (the change item).</summary>
public interface ShapeItemInterface
{
    void StartItemUsing(Shape[] shapes);
    void OnClickedShape(Shape shape);
    void OnCancelUsingItem();
    void SetEffectButton(bool isOn);
    void SetEnableButton(bool isOn);
    bool IsCanItemUse();
}

/// <summary>What <see cref="ShapeGenerator.SetLockShapes"/> allows or forbids.</summary>
public enum ShapeLockType
{
    Drag = 0,
    Rotate = 1,
    All = 2,
}
