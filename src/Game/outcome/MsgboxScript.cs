using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The small message box: a message with an OK and a cancel button. The opener fills in the texts
/// and registers its own handlers on the two button images.
/// </summary>
public sealed class MsgboxScript : Script
{
    /// <summary>Scene data: the OK button image (carries a <see cref="Button"/>).</summary>
    public GameObject? ImgBtnOk;

    /// <summary>Scene data: the cancel button image (carries a <see cref="Button"/>).</summary>
    public GameObject? ImgBtnCancel;

    /// <summary>Scene data.</summary>
    public TextLabel? TxtMsg;

    /// <summary>Scene data.</summary>
    public TextLabel? TxtBtnOk;

    /// <summary>Scene data.</summary>
    public TextLabel? TxtBtnCancel;

    /// <summary>Message and both captions; the buttons stay as they are.</summary>
    public void Init(string msg, string ok, string cancel)
    {
        SetText(TxtMsg, msg);
        SetText(TxtBtnOk, ok);
        SetText(TxtBtnCancel, cancel);
    }

    /// <summary>A message without buttons.</summary>
    public void MsgOnlyInit(string msg)
    {
        SetText(TxtMsg, msg);
        ImgBtnOk?.SetActive(false);
        ImgBtnCancel?.SetActive(false);
    }

    /// <summary>A message with the OK button alone, moved to the horizontal centre at its own height.</summary>
    public void MsgOkInit(string msg, string ok)
    {
        ImgBtnCancel?.SetActive(false);
        if (ImgBtnOk != null)
        {
            var rect = ImgBtnOk.GetComponent<UiRect>();
            if (rect != null)
            {
                rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
            }
            else
            {
                var p = ImgBtnOk.Transform.LocalPosition;
                ImgBtnOk.Transform.LocalPosition = new Vector3(0f, p.Y, p.Z);
            }
        }
        SetText(TxtMsg, msg);
        SetText(TxtBtnOk, ok);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
