namespace OrbitBastion.Game.UI;

/// <summary>The look of a dialog: its root gets "modal-default", "modal-success" or "modal-error".</summary>
public enum ModalTypes
{
    Default = 0,
    Success = 1,
    Error = 2,
}
