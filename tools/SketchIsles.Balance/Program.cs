/*
 * Hands the command line to BalanceTool.Main and returns its exit code.
 */
using SketchIsles.Balance;
return BalanceTool.Main(args);
