/*
 * Declares generic callback signatures under two shared names, told apart only by their number of
 * type arguments.
 */
namespace QxLua;

// Delegate types for 5 to 8 parameters, beside the platform's action and function delegates of up to 4.

public delegate void QxAction<in T1, in T2, in T3, in T4, in T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5);

public delegate void QxAction<in T1, in T2, in T3, in T4, in T5, in T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6);

public delegate void QxAction<in T1, in T2, in T3, in T4, in T5, in T6, in T7>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7);

public delegate void QxAction<in T1, in T2, in T3, in T4, in T5, in T6, in T7, in T8>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8);

/// <summary>
/// The result type comes last and counts as a type argument, so QxFunc with six of them takes five
/// parameters, while QxAction with six takes six.
/// </summary>
public delegate RT QxFunc<in T1, in T2, in T3, in T4, in T5, out RT>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5);

public delegate RT QxFunc<in T1, in T2, in T3, in T4, in T5, in T6, out RT>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6);

public delegate RT QxFunc<in T1, in T2, in T3, in T4, in T5, in T6, in T7, out RT>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7);

/// <summary>
/// Variance needs reference types: a QxFunc returning string converts to one returning object, but
/// one returning int does not.
/// </summary>
public delegate RT QxFunc<in T1, in T2, in T3, in T4, in T5, in T6, in T7, in T8, out RT>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8);
