namespace QxFrame;

// Priority tags pick a replaceable framework class at compile time: a factory takes a tag as its argument, and overload
// resolution on a new Priority5 takes the overload on the nearest base. The framework's own factory takes PriorityBase,
// the game's Priority2; a later layer may take Priority3 or Priority4.

public class PriorityBase;

public class Priority1 : PriorityBase;

public class Priority2 : Priority1;

public class Priority3 : Priority2;

public class Priority4 : Priority3;

public class Priority5 : Priority4;
