using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Editor;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.Tests.Editor;

/// <summary>Steps the editor tests share.</summary>
internal static class EditorSteps
{
    /// <summary>From the title, EDIT pressed through the pointer path, until the editor takes taps.</summary>
    public static UIGroup_Editor OpenEditor(this GameHarness h)
    {
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        var editor = h.Find<UIGroup_Editor>();
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnEdit"));
        h.StepUntil(() => h.IsPressable(editor._btnTest!) && h.IsPressable(editor._palette.First(p => p.Kind == null).Button),
            120, "the editor");
        return editor;
    }
}
