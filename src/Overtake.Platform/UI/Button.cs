namespace Overtake.Platform.UI;

/// <summary>A widget that raises <see cref="OnClick"/> when pressed and released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent onClick = new();

    public UiEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>What a click does, for keyboard or gamepad activation too.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    protected internal override void OnCloned(Core.Component source) => onClick = onClick.Copy();
}
