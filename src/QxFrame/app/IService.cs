namespace QxFrame;

/// <summary>Marks an object that <see cref="Services"/> keeps; service interfaces extend it.</summary>
public interface IService;
