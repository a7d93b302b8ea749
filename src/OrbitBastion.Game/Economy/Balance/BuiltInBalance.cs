namespace OrbitBastion.Game.Economy.Balance;

/// <summary>The balance document the game ships with: the default of the remote key "config".</summary>
public static class BuiltInBalance
{
    /// <summary>The document as text, exactly as the remote configuration would serve it.</summary>
    public const string LocalConfigJson = """
        {
          "enemies": {
            "count": {
              "min": 8,
              "max": 18,
              "increase_period": 3
            },
            "types": {
              "DroneWarrior": {
                "health": "1",
                "damage": "1",
                "credits": "1",
                "palladium": "0"
              },
              "DroneScout": {
                "health": "1.2",
                "damage": "0.75",
                "credits": "2",
                "palladium": "1"
              },
              "DroneTank": {
                "health": "4",
                "damage": "1",
                "credits": "4",
                "palladium": "2"
              },
              "AssaultShip": {
                "health": "8",
                "damage": "1.5",
                "credits": "10",
                "palladium": "5"
              },
              "CommandShip": {
                "health": "12.5",
                "damage": "1.75",
                "credits": "20",
                "palladium": "10"
              },
              "SmallAsteroid": {
                "health": "3",
                "damage": "0.75",
                "credits": "8",
                "palladium": "1"
              },
              "BigAsteroid": {
                "health": "6",
                "damage": "1.5",
                "credits": "24",
                "palladium": "3"
              }
            },
            "rewards": {
              "period": 20,
              "addition_percent": 100
            },
            "damage": {
              "add_number": 0.9,
              "base_ap_number": 0.1,
              "base_ap_difference": 0.03,
              "leap_ap_number": 0.5,
              "leap_ap_difference": 0.05,
              "leap_each_wave": 5
            },
            "health": {
              "add_number": 2.7,
              "base_ap_number": 0.7,
              "base_ap_difference": 0.04,
              "leap_ap_number": 1,
              "leap_ap_difference": 0.1,
              "leap_each_wave": 5
            }
          },
          "upgrades": {
            "attack": {
              "BlasterPower": {
                "value": {
                  "base": 4,
                  "add": 3,
                  "step": 0.15,
                  "max": 0
                },
                "coasts": {
                  "const": {
                    "base": 15,
                    "add": 20,
                    "step": 25
                  },
                  "temp": {
                    "base": 10,
                    "add": 3,
                    "step": 3
                  }
                }
              },
              "BlasterRateOfFire": {
                "value": {
                  "base": 1,
                  "add": 0.05,
                  "step": 0,
                  "max": 3
                },
                "coasts": {
                  "const": {
                    "base": 15,
                    "add": 20,
                    "step": 20
                  },
                  "temp": {
                    "base": 5,
                    "add": 3,
                    "step": 2
                  }
                }
              },
              "GuidanceSystem": {
                "value": {
                  "base": 90,
                  "add": 0.5,
                  "step": 0,
                  "max": 140
                },
                "coasts": {
                  "const": {
                    "base": 75,
                    "add": 75,
                    "step": 100
                  },
                  "temp": {
                    "base": 10,
                    "add": 10,
                    "step": 5
                  }
                }
              },
              "InertProjectiles": {
                "value": {
                  "base": 0,
                  "add": 0.03,
                  "step": 0,
                  "max": 3
                },
                "coasts": {
                  "const": {
                    "base": 100,
                    "add": 75,
                    "step": 250
                  },
                  "temp": {
                    "base": 50,
                    "add": 25,
                    "step": 25
                  }
                }
              },
              "CriticalShot": {
                "value": {
                  "base": 0,
                  "add": 0.1,
                  "step": 0,
                  "max": 15
                },
                "coasts": {
                  "const": {
                    "base": 150,
                    "add": 35,
                    "step": 25
                  },
                  "temp": {
                    "base": 50,
                    "add": 10,
                    "step": 10
                  }
                }
              },
              "CriticalAttackPower": {
                "value": {
                  "base": 120,
                  "add": 0.25,
                  "step": 0,
                  "max": 200
                },
                "coasts": {
                  "const": {
                    "base": 150,
                    "add": 50,
                    "step": 15
                  },
                  "temp": {
                    "base": 50,
                    "add": 20,
                    "step": 15
                  }
                }
              },
              "TwinGuns": {
                "value": {
                  "base": 0,
                  "add": 0.25,
                  "step": 0,
                  "max": 15
                },
                "coasts": {
                  "const": {
                    "base": 250,
                    "add": 250,
                    "step": 500
                  },
                  "temp": {
                    "base": 100,
                    "add": 20,
                    "step": 15
                  }
                }
              },
              "RapidFire": {
                "value": {
                  "base": 0,
                  "add": 0.2,
                  "step": 0,
                  "max": 10
                },
                "coasts": {
                  "const": {
                    "base": 350,
                    "add": 275,
                    "step": 735
                  },
                  "temp": {
                    "base": 150,
                    "add": 20,
                    "step": 10
                  }
                }
              },
              "DurationOfFire": {
                "value": {
                  "base": 0.5,
                  "add": 0.05,
                  "step": 0,
                  "max": 2.5
                },
                "coasts": {
                  "const": {
                    "base": 300,
                    "add": 250,
                    "step": 815
                  },
                  "temp": {
                    "base": 150,
                    "add": 25,
                    "step": 12
                  }
                }
              },
              "Ricochet": {
                "value": {
                  "base": 0,
                  "add": 0.25,
                  "step": 0,
                  "max": 10
                },
                "coasts": {
                  "const": {
                    "base": 350,
                    "add": 1000,
                    "step": 1500
                  },
                  "temp": {
                    "base": 200,
                    "add": 35,
                    "step": 15
                  }
                }
              },
              "RicochetPower": {
                "value": {
                  "base": 0,
                  "add": 1,
                  "step": 0,
                  "max": 5
                },
                "coasts": {
                  "const": {
                    "base": 1000,
                    "add": 15500,
                    "step": 255000
                  },
                  "temp": {
                    "base": 500,
                    "add": 1500,
                    "step": 15000
                  }
                }
              }
            },
            "protection": {
              "HardArmor": {
                "value": {
                  "base": 15,
                  "add": 1.2,
                  "step": 1.8,
                  "max": 0
                },
                "coasts": {
                  "const": {
                    "base": 30,
                    "add": 25,
                    "step": 40
                  },
                  "temp": {
                    "base": 10,
                    "add": 5,
                    "step": 1
                  }
                }
              },
              "RepairDrones": {
                "value": {
                  "base": 0,
                  "add": 0.1,
                  "step": 0.01,
                  "max": 100
                },
                "coasts": {
                  "const": {
                    "base": 50,
                    "add": 25,
                    "step": 10
                  },
                  "temp": {
                    "base": 5,
                    "add": 3,
                    "step": 1
                  }
                }
              },
              "ProtectiveField": {
                "value": {
                  "base": 0,
                  "add": 0.1,
                  "step": 0,
                  "max": 15
                },
                "coasts": {
                  "const": {
                    "base": 150,
                    "add": 25,
                    "step": 10
                  },
                  "temp": {
                    "base": 10,
                    "add": 20,
                    "step": 1
                  }
                }
              },
              "JetEngines": {
                "value": {
                  "base": 0,
                  "add": 0.25,
                  "step": 0,
                  "max": 10
                },
                "coasts": {
                  "const": {
                    "base": 250,
                    "add": 50,
                    "step": 25
                  },
                  "temp": {
                    "base": 20,
                    "add": 4,
                    "step": 1
                  }
                }
              },
              "IonField": {
                "value": {
                  "base": 0,
                  "add": 0.1,
                  "step": 0,
                  "max": 10
                },
                "coasts": {
                  "const": {
                    "base": 500,
                    "add": 255,
                    "step": 300
                  },
                  "temp": {
                    "base": 100,
                    "add": 35,
                    "step": 10
                  }
                }
              },
              "StarFury": {
                "value": {
                  "base": 0,
                  "add": 0.25,
                  "step": 0,
                  "max": 10
                },
                "coasts": {
                  "const": {
                    "base": 1000,
                    "add": 500,
                    "step": 350
                  },
                  "temp": {
                    "base": 100,
                    "add": 75,
                    "step": 50
                  }
                }
              }
            },
            "economy": {
              "CollectingCreditsAfterWave": {
                "value": {
                  "base": 0,
                  "add": 1.8,
                  "step": 0.1,
                  "max": 250
                },
                "coasts": {
                  "const": {
                    "base": 15,
                    "add": 20,
                    "step": 20
                  },
                  "temp": {
                    "base": 10,
                    "add": 4,
                    "step": 5
                  }
                }
              },
              "CollectingPalladiumAfterWave": {
                "value": {
                  "base": 0,
                  "add": 1,
                  "step": 0,
                  "max": 150
                },
                "coasts": {
                  "const": {
                    "base": 15,
                    "add": 25,
                    "step": 15
                  },
                  "temp": {
                    "base": 20,
                    "add": 2,
                    "step": 10
                  }
                }
              },
              "CheapWeapons": {
                "value": {
                  "base": 0,
                  "add": 0.25,
                  "step": 0,
                  "max": 25
                },
                "coasts": {
                  "const": {
                    "base": 150,
                    "add": 25,
                    "step": 20
                  },
                  "temp": {
                    "base": 50,
                    "add": 25,
                    "step": 20
                  }
                }
              },
              "CheapArmor": {
                "value": {
                  "base": 0,
                  "add": 0.25,
                  "step": 0,
                  "max": 25
                },
                "coasts": {
                  "const": {
                    "base": 150,
                    "add": 25,
                    "step": 25
                  },
                  "temp": {
                    "base": 50,
                    "add": 15,
                    "step": 2
                  }
                }
              },
              "CreditConverter": {
                "value": {
                  "base": 0,
                  "add": 0.25,
                  "step": 0,
                  "max": 25
                },
                "coasts": {
                  "const": {
                    "base": 150,
                    "add": 35,
                    "step": 25
                  },
                  "temp": {
                    "base": 100,
                    "add": 25,
                    "step": 25
                  }
                }
              },
              "PalladiumConverter": {
                "value": {
                  "base": 0,
                  "add": 0.25,
                  "step": 0,
                  "max": 25
                },
                "coasts": {
                  "const": {
                    "base": 300,
                    "add": 50,
                    "step": 10
                  },
                  "temp": {
                    "base": 100,
                    "add": 10,
                    "step": 25
                  }
                }
              }
            }
          }
        }
        """;
}
