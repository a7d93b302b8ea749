/*
 * Hands the arguments to SimulatorCommand and exits with its code.
 */
using OrbitBastion.BalanceSimulator;

return await SimulatorCommand.RunAsync(args);
