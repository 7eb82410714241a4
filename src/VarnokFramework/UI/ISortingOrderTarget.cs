namespace VarnokFramework.UI;

/// <summary>A drawn thing outside the canvases whose drawing order follows a panel's canvas.</summary>
public interface ISortingOrderTarget
{
    int sortingOrder { get; set; }
}
