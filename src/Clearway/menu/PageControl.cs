using Clearway.Engine;

/// <summary>A previous-page or next-page button, disabled while its direction has no page.</summary>
public class PageControl : Component
{
    public enum eType { PrevPage = 0, NextPage = 1 }

    public SelectLevelSystem? selectLevelSysem;
    public OLDBUTTON.Button? button;
    public eType type;

    // Subscribing and asking at once sets the button right whichever of it and the page builder starts first.
    protected override void Start()
    {
        if (selectLevelSysem == null) return;
        if (type == eType.PrevPage)
        {
            selectLevelSysem.OnIsPrevPage += OnIsPrevPage;
            selectLevelSysem.IsPrevPage();
        }
        else
        {
            selectLevelSysem.OnIsNextPage += OnIsNextPage;
            selectLevelSysem.IsNextPage();
        }
    }

    public void MouseDown()
    {
        if (selectLevelSysem == null) return;
        if (type == eType.PrevPage) selectLevelSysem.PrevPage();
        else selectLevelSysem.NextPage();
    }

    public void OnIsPrevPage(bool res)
    {
        if (type == eType.PrevPage && button != null) button.isDisable = !res;
    }

    public void OnIsNextPage(bool res)
    {
        if (type == eType.NextPage && button != null) button.isDisable = !res;
    }
}
