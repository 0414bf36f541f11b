/*
 * Holds the update screen as one JSON constant: a tree in which an object carries a name, an
 * optional id, a rect, components and children. The canvas object at the root carries the
 * CHotUpdate component, whose settings point at other objects by "#id", so the ids and these
 * references have to change together. The setting names are the ones UpdateScene.ApplyHotUpdate
 * reads; it raises when a required one resolves to nothing and accepts a missing imgBg, overlap or
 * noticeTxt. Texts, sizes and colours here are the starting state, and the notice, loading node,
 * settings button and three dialogs start inactive.
 */
namespace Lanternfall.Client.Update;

/// <summary>
/// The scene document of the update screen, laid out for the 720 x 1280 reference screen: a night sky with
/// hanging lanterns, the logo, the state title, the progress bar and count, the enter and repair buttons, the
/// size prompt, the repair confirmation and the download error popup, all bound to <see cref="CHotUpdate"/>
/// by id.
/// </summary>
internal static class UpdateSceneDocument
{
    /// <summary>
    /// A raw string literal, so C# processes no escapes: the \n in the Health text reaches the JSON
    /// parser, which turns it into the line break. The closing quotes stand at column zero, so no
    /// indentation is stripped, and three double quotes in a row would end the text early. The
    /// lanterns share one geometry: the body is 0.9 times as wide as high and the glow adds 16 to
    /// both sides, so Lantern1's 63 x 70 body has a 79 x 86 glow, whose top overlaps the cord's end
    /// by 6. The progress bar and the loading node share position 290.
    /// </summary>
    public const string Json = """
{
  "format": 1,
  "name": "Update",
  "objects": [
    {
      "name": "UpdateCanvas",
      "id": "canvas",
      "rect": {},
      "components": [
        {
          "type": "Canvas"
        },
        {
          "type": "CanvasScaler",
          "settings": {
            "uiScaleMode": "ScaleWithScreenSize",
            "referenceResolution": [
              720,
              1280
            ],
            "screenMatchMode": "MatchWidthOrHeight",
            "matchWidthOrHeight": 0
          }
        },
        {
          "type": "CHotUpdate",
          "settings": {
            "title": "#title",
            "settinsBtn": "#settinsBtn",
            "progressBar": "#progressBar",
            "progressTxt": "#progressTxt",
            "enterBtn": "#enterBtn",
            "hotUpdateTips": "#hotUpdateTips",
            "updateTipsTxt": "#updateTipsTxt",
            "hotUpdateOkBtn": "#hotUpdateOkBtn",
            "imgBg": "#imgBg",
            "resetPanel": "#resetPanel",
            "resetOkBtn": "#resetOkBtn",
            "resetCancelBtn": "#resetCancelBtn",
            "popupPanel": "#popupPanel",
            "popupContent": "#popupContent",
            "popupOkBtn": "#popupOkBtn",
            "nodeLoading": "#nodeLoading",
            "loadingTxt": "#loadingTxt",
            "overlap": "#overlap",
            "noticeTxt": "#noticeTxt",
            "canvasScaler": "#canvas"
          }
        }
      ],
      "children": [
        {
          "name": "Background",
          "id": "imgBg",
          "rect": {
            "anchorMin": [
              0,
              0
            ],
            "anchorMax": [
              1,
              1
            ],
            "sizeDelta": [
              0,
              0
            ]
          },
          "components": [
            {
              "type": "Image",
              "settings": {
                "color": "#0e1626",
                "raycastTarget": false
              }
            }
          ],
          "children": [
            {
              "name": "Sky",
              "rect": {
                "anchorMin": [
                  0,
                  0.45
                ],
                "anchorMax": [
                  1,
                  1
                ],
                "sizeDelta": [
                  0,
                  0
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#142039",
                    "raycastTarget": false
                  }
                }
              ]
            },
            {
              "name": "Horizon",
              "rect": {
                "anchorMin": [
                  0,
                  0.3
                ],
                "anchorMax": [
                  1,
                  0.45
                ],
                "sizeDelta": [
                  0,
                  0
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#111b30",
                    "raycastTarget": false
                  }
                }
              ]
            }
          ]
        },
        {
          "name": "Lanterns",
          "rect": {
            "anchorMin": [
              0,
              0
            ],
            "anchorMax": [
              1,
              1
            ],
            "sizeDelta": [
              0,
              0
            ]
          },
          "children": [
            {
              "name": "Lantern1",
              "rect": {
                "anchorMin": [
                  0.5,
                  1
                ],
                "anchorMax": [
                  0.5,
                  1
                ],
                "pivot": [
                  0.5,
                  1
                ],
                "anchoredPosition": [
                  -260,
                  0
                ],
                "sizeDelta": [
                  4,
                  150
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#3b4a6b",
                    "raycastTarget": false
                  }
                }
              ],
              "children": [
                {
                  "name": "Glow",
                  "rect": {
                    "anchorMin": [
                      0.5,
                      0
                    ],
                    "anchorMax": [
                      0.5,
                      0
                    ],
                    "pivot": [
                      0.5,
                      1
                    ],
                    "anchoredPosition": [
                      0,
                      6
                    ],
                    "sizeDelta": [
                      79.0,
                      86
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#ffb34733",
                        "raycastTarget": false
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Body",
                      "rect": {
                        "sizeDelta": [
                          63.0,
                          70
                        ]
                      },
                      "components": [
                        {
                          "type": "Image",
                          "settings": {
                            "color": "#ffb347ff",
                            "raycastTarget": false
                          }
                        }
                      ],
                      "children": [
                        {
                          "name": "Band",
                          "rect": {
                            "anchorMin": [
                              0,
                              0.42
                            ],
                            "anchorMax": [
                              1,
                              0.58
                            ],
                            "sizeDelta": [
                              0,
                              0
                            ]
                          },
                          "components": [
                            {
                              "type": "Image",
                              "settings": {
                                "color": "#c8602a",
                                "raycastTarget": false
                              }
                            }
                          ]
                        }
                      ]
                    }
                  ]
                }
              ]
            },
            {
              "name": "Lantern2",
              "rect": {
                "anchorMin": [
                  0.5,
                  1
                ],
                "anchorMax": [
                  0.5,
                  1
                ],
                "pivot": [
                  0.5,
                  1
                ],
                "anchoredPosition": [
                  -120,
                  0
                ],
                "sizeDelta": [
                  4,
                  90
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#3b4a6b",
                    "raycastTarget": false
                  }
                }
              ],
              "children": [
                {
                  "name": "Glow",
                  "rect": {
                    "anchorMin": [
                      0.5,
                      0
                    ],
                    "anchorMax": [
                      0.5,
                      0
                    ],
                    "pivot": [
                      0.5,
                      1
                    ],
                    "anchoredPosition": [
                      0,
                      6
                    ],
                    "sizeDelta": [
                      115.0,
                      126
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#ffb34733",
                        "raycastTarget": false
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Body",
                      "rect": {
                        "sizeDelta": [
                          99.0,
                          110
                        ]
                      },
                      "components": [
                        {
                          "type": "Image",
                          "settings": {
                            "color": "#ffb347d8",
                            "raycastTarget": false
                          }
                        }
                      ],
                      "children": [
                        {
                          "name": "Band",
                          "rect": {
                            "anchorMin": [
                              0,
                              0.42
                            ],
                            "anchorMax": [
                              1,
                              0.58
                            ],
                            "sizeDelta": [
                              0,
                              0
                            ]
                          },
                          "components": [
                            {
                              "type": "Image",
                              "settings": {
                                "color": "#c8602a",
                                "raycastTarget": false
                              }
                            }
                          ]
                        }
                      ]
                    }
                  ]
                }
              ]
            },
            {
              "name": "Lantern3",
              "rect": {
                "anchorMin": [
                  0.5,
                  1
                ],
                "anchorMax": [
                  0.5,
                  1
                ],
                "pivot": [
                  0.5,
                  1
                ],
                "anchoredPosition": [
                  40,
                  0
                ],
                "sizeDelta": [
                  4,
                  170
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#3b4a6b",
                    "raycastTarget": false
                  }
                }
              ],
              "children": [
                {
                  "name": "Glow",
                  "rect": {
                    "anchorMin": [
                      0.5,
                      0
                    ],
                    "anchorMax": [
                      0.5,
                      0
                    ],
                    "pivot": [
                      0.5,
                      1
                    ],
                    "anchoredPosition": [
                      0,
                      6
                    ],
                    "sizeDelta": [
                      70.0,
                      76
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#ffb34733",
                        "raycastTarget": false
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Body",
                      "rect": {
                        "sizeDelta": [
                          54.0,
                          60
                        ]
                      },
                      "components": [
                        {
                          "type": "Image",
                          "settings": {
                            "color": "#ffb347c0",
                            "raycastTarget": false
                          }
                        }
                      ],
                      "children": [
                        {
                          "name": "Band",
                          "rect": {
                            "anchorMin": [
                              0,
                              0.42
                            ],
                            "anchorMax": [
                              1,
                              0.58
                            ],
                            "sizeDelta": [
                              0,
                              0
                            ]
                          },
                          "components": [
                            {
                              "type": "Image",
                              "settings": {
                                "color": "#c8602a",
                                "raycastTarget": false
                              }
                            }
                          ]
                        }
                      ]
                    }
                  ]
                }
              ]
            },
            {
              "name": "Lantern4",
              "rect": {
                "anchorMin": [
                  0.5,
                  1
                ],
                "anchorMax": [
                  0.5,
                  1
                ],
                "pivot": [
                  0.5,
                  1
                ],
                "anchoredPosition": [
                  190,
                  0
                ],
                "sizeDelta": [
                  4,
                  110
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#3b4a6b",
                    "raycastTarget": false
                  }
                }
              ],
              "children": [
                {
                  "name": "Glow",
                  "rect": {
                    "anchorMin": [
                      0.5,
                      0
                    ],
                    "anchorMax": [
                      0.5,
                      0
                    ],
                    "pivot": [
                      0.5,
                      1
                    ],
                    "anchoredPosition": [
                      0,
                      6
                    ],
                    "sizeDelta": [
                      97.0,
                      106
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#ffb34733",
                        "raycastTarget": false
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Body",
                      "rect": {
                        "sizeDelta": [
                          81.0,
                          90
                        ]
                      },
                      "components": [
                        {
                          "type": "Image",
                          "settings": {
                            "color": "#ffb347e8",
                            "raycastTarget": false
                          }
                        }
                      ],
                      "children": [
                        {
                          "name": "Band",
                          "rect": {
                            "anchorMin": [
                              0,
                              0.42
                            ],
                            "anchorMax": [
                              1,
                              0.58
                            ],
                            "sizeDelta": [
                              0,
                              0
                            ]
                          },
                          "components": [
                            {
                              "type": "Image",
                              "settings": {
                                "color": "#c8602a",
                                "raycastTarget": false
                              }
                            }
                          ]
                        }
                      ]
                    }
                  ]
                }
              ]
            },
            {
              "name": "Lantern5",
              "rect": {
                "anchorMin": [
                  0.5,
                  1
                ],
                "anchorMax": [
                  0.5,
                  1
                ],
                "pivot": [
                  0.5,
                  1
                ],
                "anchoredPosition": [
                  285,
                  0
                ],
                "sizeDelta": [
                  4,
                  200
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#3b4a6b",
                    "raycastTarget": false
                  }
                }
              ],
              "children": [
                {
                  "name": "Glow",
                  "rect": {
                    "anchorMin": [
                      0.5,
                      0
                    ],
                    "anchorMax": [
                      0.5,
                      0
                    ],
                    "pivot": [
                      0.5,
                      1
                    ],
                    "anchoredPosition": [
                      0,
                      6
                    ],
                    "sizeDelta": [
                      61.0,
                      66
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#ffb34733",
                        "raycastTarget": false
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Body",
                      "rect": {
                        "sizeDelta": [
                          45.0,
                          50
                        ]
                      },
                      "components": [
                        {
                          "type": "Image",
                          "settings": {
                            "color": "#ffb347a0",
                            "raycastTarget": false
                          }
                        }
                      ],
                      "children": [
                        {
                          "name": "Band",
                          "rect": {
                            "anchorMin": [
                              0,
                              0.42
                            ],
                            "anchorMax": [
                              1,
                              0.58
                            ],
                            "sizeDelta": [
                              0,
                              0
                            ]
                          },
                          "components": [
                            {
                              "type": "Image",
                              "settings": {
                                "color": "#c8602a",
                                "raycastTarget": false
                              }
                            }
                          ]
                        }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        },
        {
          "name": "Logo",
          "rect": {
            "anchoredPosition": [
              0,
              250
            ],
            "sizeDelta": [
              640,
              160
            ]
          },
          "components": [
            {
              "type": "Text",
              "settings": {
                "text": "灯 影",
                "fontSize": 128,
                "color": "#ffd27a",
                "alignment": "MiddleCenter",
                "raycastTarget": false,
                "horizontalOverflow": "Overflow",
                "verticalOverflow": "Overflow"
              }
            }
          ]
        },
        {
          "name": "Subtitle",
          "rect": {
            "anchoredPosition": [
              0,
              140
            ],
            "sizeDelta": [
              640,
              50
            ]
          },
          "components": [
            {
              "type": "Text",
              "settings": {
                "text": "L A N T E R N F A L L",
                "fontSize": 28,
                "color": "#c8b68e",
                "alignment": "MiddleCenter",
                "raycastTarget": false,
                "horizontalOverflow": "Overflow",
                "verticalOverflow": "Overflow"
              }
            }
          ]
        },
        {
          "name": "Notice",
          "id": "noticeTxt",
          "active": false,
          "rect": {
            "anchorMin": [
              0.5,
              0
            ],
            "anchorMax": [
              0.5,
              0
            ],
            "anchoredPosition": [
              0,
              420
            ],
            "sizeDelta": [
              660,
              40
            ]
          },
          "components": [
            {
              "type": "Text",
              "settings": {
                "text": "",
                "fontSize": 24,
                "color": "#ff9e80",
                "alignment": "MiddleCenter",
                "raycastTarget": false,
                "horizontalOverflow": "Wrap",
                "verticalOverflow": "Overflow"
              }
            }
          ]
        },
        {
          "name": "Title",
          "id": "title",
          "rect": {
            "anchorMin": [
              0.5,
              0
            ],
            "anchorMax": [
              0.5,
              0
            ],
            "anchoredPosition": [
              0,
              350
            ],
            "sizeDelta": [
              660,
              50
            ]
          },
          "components": [
            {
              "type": "Text",
              "settings": {
                "text": "检测中",
                "fontSize": 32,
                "color": "#f3f0e8",
                "alignment": "MiddleCenter",
                "raycastTarget": false,
                "horizontalOverflow": "Overflow",
                "verticalOverflow": "Overflow"
              }
            }
          ]
        },
        {
          "name": "ProgressBar",
          "id": "progressBar",
          "rect": {
            "anchorMin": [
              0.5,
              0
            ],
            "anchorMax": [
              0.5,
              0
            ],
            "anchoredPosition": [
              0,
              290
            ],
            "sizeDelta": [
              560,
              20
            ]
          },
          "components": [
            {
              "type": "Slider",
              "settings": {
                "minValue": 0,
                "maxValue": 1,
                "value": 1,
                "wholeNumbers": false,
                "direction": "LeftToRight",
                "interactable": false,
                "fillRect": "#fill"
              }
            }
          ],
          "children": [
            {
              "name": "Background",
              "rect": {
                "anchorMin": [
                  0,
                  0
                ],
                "anchorMax": [
                  1,
                  1
                ],
                "sizeDelta": [
                  0,
                  0
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#24314d",
                    "raycastTarget": false
                  }
                }
              ]
            },
            {
              "name": "Fill Area",
              "rect": {
                "anchorMin": [
                  0,
                  0
                ],
                "anchorMax": [
                  1,
                  1
                ],
                "sizeDelta": [
                  0,
                  0
                ]
              },
              "children": [
                {
                  "name": "Fill",
                  "id": "fill",
                  "rect": {
                    "anchorMin": [
                      0,
                      0
                    ],
                    "anchorMax": [
                      0,
                      1
                    ],
                    "sizeDelta": [
                      0,
                      0
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#ffb347",
                        "raycastTarget": false
                      }
                    }
                  ]
                }
              ]
            }
          ]
        },
        {
          "name": "ProgressText",
          "id": "progressTxt",
          "rect": {
            "anchorMin": [
              0.5,
              0
            ],
            "anchorMax": [
              0.5,
              0
            ],
            "anchoredPosition": [
              0,
              245
            ],
            "sizeDelta": [
              560,
              40
            ]
          },
          "components": [
            {
              "type": "Text",
              "settings": {
                "text": "",
                "fontSize": 24,
                "color": "#c8c2b4",
                "alignment": "MiddleCenter",
                "raycastTarget": false,
                "horizontalOverflow": "Overflow",
                "verticalOverflow": "Overflow"
              }
            }
          ]
        },
        {
          "name": "Loading",
          "id": "nodeLoading",
          "active": false,
          "rect": {
            "anchorMin": [
              0.5,
              0
            ],
            "anchorMax": [
              0.5,
              0
            ],
            "anchoredPosition": [
              0,
              290
            ],
            "sizeDelta": [
              560,
              50
            ]
          },
          "children": [
            {
              "name": "Text",
              "id": "loadingTxt",
              "rect": {
                "anchorMin": [
                  0,
                  0
                ],
                "anchorMax": [
                  1,
                  1
                ],
                "sizeDelta": [
                  0,
                  0
                ]
              },
              "components": [
                {
                  "type": "Text",
                  "settings": {
                    "text": "努力加载中...",
                    "fontSize": 30,
                    "color": "#ffd27a",
                    "alignment": "MiddleCenter",
                    "raycastTarget": false,
                    "horizontalOverflow": "Overflow",
                    "verticalOverflow": "Overflow"
                  }
                }
              ]
            }
          ]
        },
        {
          "name": "EnterButton",
          "id": "enterBtn",
          "rect": {
            "anchorMin": [
              0.5,
              0
            ],
            "anchorMax": [
              0.5,
              0
            ],
            "anchoredPosition": [
              0,
              150
            ],
            "sizeDelta": [
              300,
              84
            ]
          },
          "components": [
            {
              "type": "Image",
              "settings": {
                "color": "#c8742c"
              }
            },
            {
              "type": "Button",
              "settings": {
                "targetGraphic": "#enterBtn"
              }
            }
          ],
          "children": [
            {
              "name": "Text",
              "rect": {
                "anchorMin": [
                  0,
                  0
                ],
                "anchorMax": [
                  1,
                  1
                ],
                "sizeDelta": [
                  0,
                  0
                ]
              },
              "components": [
                {
                  "type": "Text",
                  "settings": {
                    "text": "进入游戏",
                    "fontSize": 32,
                    "color": "#fff8ec",
                    "alignment": "MiddleCenter",
                    "raycastTarget": false,
                    "horizontalOverflow": "Overflow",
                    "verticalOverflow": "Overflow"
                  }
                }
              ]
            }
          ]
        },
        {
          "name": "SettingsButton",
          "id": "settinsBtn",
          "active": false,
          "rect": {
            "anchorMin": [
              1,
              1
            ],
            "anchorMax": [
              1,
              1
            ],
            "anchoredPosition": [
              -90,
              -70
            ],
            "sizeDelta": [
              130,
              60
            ]
          },
          "components": [
            {
              "type": "Image",
              "settings": {
                "color": "#2a3a5e"
              }
            },
            {
              "type": "Button",
              "settings": {
                "targetGraphic": "#settinsBtn"
              }
            }
          ],
          "children": [
            {
              "name": "Text",
              "rect": {
                "anchorMin": [
                  0,
                  0
                ],
                "anchorMax": [
                  1,
                  1
                ],
                "sizeDelta": [
                  0,
                  0
                ]
              },
              "components": [
                {
                  "type": "Text",
                  "settings": {
                    "text": "修复",
                    "fontSize": 28,
                    "color": "#fff8ec",
                    "alignment": "MiddleCenter",
                    "raycastTarget": false,
                    "horizontalOverflow": "Overflow",
                    "verticalOverflow": "Overflow"
                  }
                }
              ]
            }
          ]
        },
        {
          "name": "Overlap",
          "id": "overlap",
          "rect": {
            "anchorMin": [
              0,
              0
            ],
            "anchorMax": [
              1,
              1
            ],
            "sizeDelta": [
              0,
              0
            ]
          },
          "children": [
            {
              "name": "Health",
              "rect": {
                "anchorMin": [
                  0.5,
                  0
                ],
                "anchorMax": [
                  0.5,
                  0
                ],
                "anchoredPosition": [
                  0,
                  55
                ],
                "sizeDelta": [
                  700,
                  60
                ]
              },
              "components": [
                {
                  "type": "Text",
                  "settings": {
                    "text": "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。",
                    "fontSize": 18,
                    "color": "#6f7890",
                    "alignment": "MiddleCenter",
                    "raycastTarget": false,
                    "horizontalOverflow": "Wrap",
                    "verticalOverflow": "Overflow"
                  }
                }
              ]
            }
          ]
        },
        {
          "name": "HotUpdateTips",
          "id": "hotUpdateTips",
          "active": false,
          "rect": {
            "anchorMin": [
              0,
              0
            ],
            "anchorMax": [
              1,
              1
            ],
            "sizeDelta": [
              0,
              0
            ]
          },
          "components": [
            {
              "type": "Image",
              "settings": {
                "color": "#05080fcc"
              }
            }
          ],
          "children": [
            {
              "name": "Box",
              "rect": {
                "sizeDelta": [
                  600,
                  360
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#1c2742"
                  }
                }
              ],
              "children": [
                {
                  "name": "Frame",
                  "rect": {
                    "anchorMin": [
                      0,
                      1
                    ],
                    "anchorMax": [
                      1,
                      1
                    ],
                    "pivot": [
                      0.5,
                      1
                    ],
                    "sizeDelta": [
                      0,
                      6
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#e0a04a",
                        "raycastTarget": false
                      }
                    }
                  ]
                },
                {
                  "name": "Body",
                  "id": "updateTipsTxt",
                  "rect": {
                    "anchoredPosition": [
                      0,
                      50
                    ],
                    "sizeDelta": [
                      520,
                      170
                    ]
                  },
                  "components": [
                    {
                      "type": "Text",
                      "settings": {
                        "text": "",
                        "fontSize": 30,
                        "color": "#f3f0e8",
                        "alignment": "MiddleCenter",
                        "raycastTarget": false,
                        "horizontalOverflow": "Wrap",
                        "verticalOverflow": "Overflow"
                      }
                    }
                  ]
                },
                {
                  "name": "OkButton",
                  "id": "hotUpdateOkBtn",
                  "rect": {
                    "anchoredPosition": [
                      0,
                      -110
                    ],
                    "sizeDelta": [
                      240,
                      76
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#c8742c"
                      }
                    },
                    {
                      "type": "Button",
                      "settings": {
                        "targetGraphic": "#hotUpdateOkBtn"
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Text",
                      "rect": {
                        "anchorMin": [
                          0,
                          0
                        ],
                        "anchorMax": [
                          1,
                          1
                        ],
                        "sizeDelta": [
                          0,
                          0
                        ]
                      },
                      "components": [
                        {
                          "type": "Text",
                          "settings": {
                            "text": "确定",
                            "fontSize": 30,
                            "color": "#fff8ec",
                            "alignment": "MiddleCenter",
                            "raycastTarget": false,
                            "horizontalOverflow": "Overflow",
                            "verticalOverflow": "Overflow"
                          }
                        }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        },
        {
          "name": "ResetPanel",
          "id": "resetPanel",
          "active": false,
          "rect": {
            "anchorMin": [
              0,
              0
            ],
            "anchorMax": [
              1,
              1
            ],
            "sizeDelta": [
              0,
              0
            ]
          },
          "components": [
            {
              "type": "Image",
              "settings": {
                "color": "#05080fcc"
              }
            }
          ],
          "children": [
            {
              "name": "Box",
              "rect": {
                "sizeDelta": [
                  600,
                  360
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#1c2742"
                  }
                }
              ],
              "children": [
                {
                  "name": "Frame",
                  "rect": {
                    "anchorMin": [
                      0,
                      1
                    ],
                    "anchorMax": [
                      1,
                      1
                    ],
                    "pivot": [
                      0.5,
                      1
                    ],
                    "sizeDelta": [
                      0,
                      6
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#e0a04a",
                        "raycastTarget": false
                      }
                    }
                  ]
                },
                {
                  "name": "Body",
                  "id": "resetBody",
                  "rect": {
                    "anchoredPosition": [
                      0,
                      50
                    ],
                    "sizeDelta": [
                      520,
                      170
                    ]
                  },
                  "components": [
                    {
                      "type": "Text",
                      "settings": {
                        "text": "修复会删除已下载的资源并重新解压，确定要修复吗？",
                        "fontSize": 30,
                        "color": "#f3f0e8",
                        "alignment": "MiddleCenter",
                        "raycastTarget": false,
                        "horizontalOverflow": "Wrap",
                        "verticalOverflow": "Overflow"
                      }
                    }
                  ]
                },
                {
                  "name": "OkButton",
                  "id": "resetOkBtn",
                  "rect": {
                    "anchoredPosition": [
                      -140,
                      -110
                    ],
                    "sizeDelta": [
                      220,
                      76
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#c8742c"
                      }
                    },
                    {
                      "type": "Button",
                      "settings": {
                        "targetGraphic": "#resetOkBtn"
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Text",
                      "rect": {
                        "anchorMin": [
                          0,
                          0
                        ],
                        "anchorMax": [
                          1,
                          1
                        ],
                        "sizeDelta": [
                          0,
                          0
                        ]
                      },
                      "components": [
                        {
                          "type": "Text",
                          "settings": {
                            "text": "确定",
                            "fontSize": 30,
                            "color": "#fff8ec",
                            "alignment": "MiddleCenter",
                            "raycastTarget": false,
                            "horizontalOverflow": "Overflow",
                            "verticalOverflow": "Overflow"
                          }
                        }
                      ]
                    }
                  ]
                },
                {
                  "name": "CancelButton",
                  "id": "resetCancelBtn",
                  "rect": {
                    "anchoredPosition": [
                      140,
                      -110
                    ],
                    "sizeDelta": [
                      220,
                      76
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#3a4766"
                      }
                    },
                    {
                      "type": "Button",
                      "settings": {
                        "targetGraphic": "#resetCancelBtn"
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Text",
                      "rect": {
                        "anchorMin": [
                          0,
                          0
                        ],
                        "anchorMax": [
                          1,
                          1
                        ],
                        "sizeDelta": [
                          0,
                          0
                        ]
                      },
                      "components": [
                        {
                          "type": "Text",
                          "settings": {
                            "text": "取消",
                            "fontSize": 30,
                            "color": "#fff8ec",
                            "alignment": "MiddleCenter",
                            "raycastTarget": false,
                            "horizontalOverflow": "Overflow",
                            "verticalOverflow": "Overflow"
                          }
                        }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        },
        {
          "name": "PopupPanel",
          "id": "popupPanel",
          "active": false,
          "rect": {
            "anchorMin": [
              0,
              0
            ],
            "anchorMax": [
              1,
              1
            ],
            "sizeDelta": [
              0,
              0
            ]
          },
          "components": [
            {
              "type": "Image",
              "settings": {
                "color": "#05080fcc"
              }
            }
          ],
          "children": [
            {
              "name": "Box",
              "rect": {
                "sizeDelta": [
                  600,
                  360
                ]
              },
              "components": [
                {
                  "type": "Image",
                  "settings": {
                    "color": "#1c2742"
                  }
                }
              ],
              "children": [
                {
                  "name": "Frame",
                  "rect": {
                    "anchorMin": [
                      0,
                      1
                    ],
                    "anchorMax": [
                      1,
                      1
                    ],
                    "pivot": [
                      0.5,
                      1
                    ],
                    "sizeDelta": [
                      0,
                      6
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#e0a04a",
                        "raycastTarget": false
                      }
                    }
                  ]
                },
                {
                  "name": "Body",
                  "id": "popupContent",
                  "rect": {
                    "anchoredPosition": [
                      0,
                      50
                    ],
                    "sizeDelta": [
                      520,
                      170
                    ]
                  },
                  "components": [
                    {
                      "type": "Text",
                      "settings": {
                        "text": "",
                        "fontSize": 30,
                        "color": "#f3f0e8",
                        "alignment": "MiddleCenter",
                        "raycastTarget": false,
                        "horizontalOverflow": "Wrap",
                        "verticalOverflow": "Overflow"
                      }
                    }
                  ]
                },
                {
                  "name": "OkButton",
                  "id": "popupOkBtn",
                  "rect": {
                    "anchoredPosition": [
                      0,
                      -110
                    ],
                    "sizeDelta": [
                      240,
                      76
                    ]
                  },
                  "components": [
                    {
                      "type": "Image",
                      "settings": {
                        "color": "#c8742c"
                      }
                    },
                    {
                      "type": "Button",
                      "settings": {
                        "targetGraphic": "#popupOkBtn"
                      }
                    }
                  ],
                  "children": [
                    {
                      "name": "Text",
                      "rect": {
                        "anchorMin": [
                          0,
                          0
                        ],
                        "anchorMax": [
                          1,
                          1
                        ],
                        "sizeDelta": [
                          0,
                          0
                        ]
                      },
                      "components": [
                        {
                          "type": "Text",
                          "settings": {
                            "text": "确定",
                            "fontSize": 30,
                            "color": "#fff8ec",
                            "alignment": "MiddleCenter",
                            "raycastTarget": false,
                            "horizontalOverflow": "Overflow",
                            "verticalOverflow": "Overflow"
                          }
                        }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        }
      ]
    }
  ]
}

""";
}
