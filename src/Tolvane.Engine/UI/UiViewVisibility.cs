namespace Tolvane.Engine;

/// <summary>Where a view is between hidden and shown.</summary>
public enum UiViewVisibility { Visible, NotVisible, Hiding, Showing }
