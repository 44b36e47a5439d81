namespace QxFrame;

/// <summary>Base of the framework's event arguments.</summary>
public class QxEventArgs : EventArgs;
